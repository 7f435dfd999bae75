using System.Collections;

namespace Tarnhollow.Engine;

/// <summary>
/// A routine made once and started again and again without allocating: it waits <c>seconds</c> of game time, calls
/// its tick, and goes on doing so while the tick returns true. For pooled objects' "wait, then do" routines.
/// Start it with <see cref="Restart"/> only once the previous run has ended or been stopped.
/// </summary>
public sealed class TickRoutine(Func<bool> tick) : IEnumerator
{
    float seconds;
    bool waiting;

    public object? Current { get; private set; }

    /// <summary>The wait before the next tick; a tick may change it for the waits that follow.</summary>
    public float Interval
    {
        get => seconds;
        set => seconds = value;
    }

    /// <summary>Readies the routine for a new run that ticks every <paramref name="seconds"/>.</summary>
    public TickRoutine Restart(float seconds)
    {
        this.seconds = seconds;
        waiting = false;
        return this;
    }

    public bool MoveNext()
    {
        Current = null;
        if (waiting)
        {
            waiting = false;
            // The tick may restart this routine for a new run; that run owns the fields from then on.
            if (!tick()) return false;
            if (waiting) return false;
        }
        waiting = true;
        Current = Wait.Seconds(seconds);
        return true;
    }

    public void Reset() => waiting = false;
}
