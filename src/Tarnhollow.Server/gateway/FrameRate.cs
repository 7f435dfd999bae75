namespace Tarnhollow.Server.Gateway;

/// <summary>Counts frames over a sliding second: more than the limit within any one second is too many.</summary>
public sealed class FrameRate(TimeProvider clock, int perSecond)
{
    readonly long[] arrivals = new long[perSecond];
    int next;
    int seen;

    /// <summary>Records a frame; false when it is one too many for its second.</summary>
    public bool Admit()
    {
        var now = clock.GetTimestamp();
        var oldest = arrivals[next];
        arrivals[next] = now;
        next = (next + 1) % arrivals.Length;
        if (seen < arrivals.Length)
        {
            seen++;
            return true;
        }
        return clock.GetElapsedTime(oldest, now) >= TimeSpan.FromSeconds(1);
    }
}
