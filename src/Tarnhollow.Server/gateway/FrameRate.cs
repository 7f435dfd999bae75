namespace Tarnhollow.Server.Gateway;

/// <summary>
/// Counts frames over a sliding second: more than the limit within any one second is too many. The arrival times
/// are kept in a ring that starts small and grows only while more frames than it holds come within one second, so
/// a socket sending a few frames a second keeps a few times, not the whole limit's.
/// </summary>
public sealed class FrameRate(TimeProvider clock, int perSecond)
{
    const int FirstRing = 8;

    long[] arrivals = new long[Math.Min(FirstRing, perSecond)];
    int next;
    int seen;

    /// <summary>Records a frame; false when it is one too many for its second.</summary>
    public bool Admit()
    {
        var now = clock.GetTimestamp();
        if (seen < arrivals.Length)
        {
            arrivals[next] = now;
            next = (next + 1) % arrivals.Length;
            seen++;
            return true;
        }
        // The ring is full: its oldest time is the frame `arrivals.Length` back.
        var oldest = arrivals[next];
        var withinSecond = clock.GetElapsedTime(oldest, now) < TimeSpan.FromSeconds(1);
        if (withinSecond && arrivals.Length < perSecond)
        {
            // More frames in this second than the ring remembers: it grows, oldest first, and takes this one.
            var grown = new long[Math.Min(arrivals.Length * 2, perSecond)];
            for (var i = 0; i < arrivals.Length; i++) grown[i] = arrivals[(next + i) % arrivals.Length];
            next = arrivals.Length;
            arrivals = grown;
            arrivals[next] = now;
            next = (next + 1) % arrivals.Length;
            seen++;
            return true;
        }
        arrivals[next] = now;
        next = (next + 1) % arrivals.Length;
        // A full ring of the whole limit whose oldest is within the second: this frame is one too many.
        return !withinSecond;
    }
}
