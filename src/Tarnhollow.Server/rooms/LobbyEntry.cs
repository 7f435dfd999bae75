using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Server.Rooms;

/// <summary>The lobby's record of one room: its spec, the seats taken and whether it still takes players.</summary>
public sealed class LobbyEntry(Guid id, RoomSpec spec)
{
    public Guid Id { get; } = id;
    public RoomSpec Spec { get; } = spec;
    public int Seats { get; set; } = 1;
    public bool Joinable { get; set; } = true;
    public bool Open => Joinable && Seats < Spec.Max;

    public bool Matches(Dictionary<string, string> expected) => RoomProperties.Matches(Spec.Props, expected);

    public ListedRoom Listing()
    {
        var shown = new Dictionary<string, string>();
        foreach (var key in Spec.LobbyProps)
            // Matched on the server, never listed: listing it would show every private room's password to every player.
            if (key != RoomProperties.Password && Spec.Props.TryGetValue(key, out var value)) shown[key] = value;
        return new ListedRoom(Spec.Name, shown, Seats, Spec.Max);
    }
}
