namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// Puts a listing sent in parts back together: a run is complete when its parts have come 1 to n in a row; a new
/// first part drops a run not yet complete, and a part out of place drops the run until the next first part.
/// </summary>
public sealed class ListingAssembler
{
    readonly List<RoomListing> gathered = [];
    int nextPart;
    int parts;

    /// <summary>The whole listing when this part completes a run; otherwise null.</summary>
    public RoomListing[]? Add(RoomsFrame frame)
    {
        if (frame.Part == 1)
        {
            gathered.Clear();
            parts = frame.Parts;
        }
        else if (frame.Part != nextPart || frame.Parts != parts)
        {
            Reset();
            return null;
        }
        gathered.AddRange(frame.Rooms);
        nextPart = frame.Part + 1;
        if (frame.Part < parts) return null;
        RoomListing[] listing = [.. gathered];
        Reset();
        return listing;
    }

    /// <summary>Forgets a run under way, as when the socket changes.</summary>
    public void Reset()
    {
        gathered.Clear();
        nextPart = 0;
        parts = 0;
    }
}
