namespace Tarnhollow.Server.Rooms;

/// <summary>
/// One lobby listing as its encoded <c>rooms</c> frames, parts 1 to n: made once by the lobby and handed, unchanged
/// and uncopied, to every watcher's socket.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record ListingFrames([property: Id(0)] byte[][] Frames)
{
    public long Bytes
    {
        get
        {
            long total = 0;
            foreach (var frame in Frames) total += frame.Length;
            return total;
        }
    }
}
