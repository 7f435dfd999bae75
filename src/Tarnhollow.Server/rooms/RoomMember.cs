/*
 * Holds one member of a room, with its departure flag and next batch number.
 */
namespace Tarnhollow.Server.Rooms;

public sealed record RoomMember(string Player, string Name, string? Account, IClientObserver Observer)
{
    public bool Gone { get; set; }
    public int NextSequence { get; set; }
}
