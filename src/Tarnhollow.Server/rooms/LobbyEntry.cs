using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Server.Rooms;

/// <summary>
/// The lobby's record of one room: its definition, the seats taken and whether it still takes players; for
/// matchmaking, its creator's rating (null for a player without a session) and when it opened.
/// </summary>
public sealed class LobbyEntry(Guid id, RoomDefinition definition, double? rating, DateTimeOffset openedAt)
{
    public Guid Id { get; } = id;
    public RoomDefinition Definition { get; } = definition;
    public double? Rating { get; } = rating;
    public DateTimeOffset OpenedAt { get; } = openedAt;
    public int Seats { get; set; } = 1;
    public bool Joinable { get; set; } = true;
    public bool Open => Joinable && Seats < Definition.Max;

    public bool Matches(Dictionary<string, string> expected) => RoomProperties.Matches(Definition.Props, expected);

    public ListedRoom Listing()
    {
        var shown = new Dictionary<string, string>();
        foreach (var key in Definition.LobbyProps)
            // Matched on the server, never listed: listing it would show every private room's password to every player.
            if (key != RoomProperties.Password && Definition.Props.TryGetValue(key, out var value)) shown[key] = value;
        return new ListedRoom(Definition.Name, shown, Seats, Definition.Max);
    }
}
