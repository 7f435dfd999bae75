namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// The lobby's room list, or one part of it: a listing too big for one frame goes as parts 1 to <see cref="Parts"/>
/// in a row (absent on the wire means 1 of 1).
/// </summary>
public sealed record RoomsFrame(RoomListing[] Rooms, int Part = 1, int Parts = 1) : ServerFrame
{
    public override string? Refusal()
    {
        if (Parts < 1) return $"parts is {Parts}, less than 1";
        if (FrameRules.Range("part", Part, 1, Parts) is { } misplaced) return misplaced;
        foreach (var room in Rooms)
        {
            if (room is null) return "rooms holds a null";
            if (room.Refusal() is { } fault) return $"rooms: {fault}";
        }
        return null;
    }
}
