/*
 * Carries the room list and is valid only if each listing passes its own Refusal; an empty list
 * passes.
 */
namespace Tarnhollow.Protocol.Frames;

/// <summary>The lobby's room list.</summary>
public sealed record RoomsFrame(RoomListing[] Rooms) : ServerFrame
{
    public override string? Refusal()
    {
        foreach (var room in Rooms)
        {
            if (room is null) return "rooms holds a null";
            if (room.Refusal() is { } fault) return $"rooms: {fault}";
        }
        return null;
    }
}
