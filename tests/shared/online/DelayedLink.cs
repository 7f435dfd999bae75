namespace Tarnhollow.Testing;

/// <summary>
/// One direction of a connection: each frame is delayed by a seeded latency with jitter, and frames stay in order
/// (a frame never overtakes the one sent before it), as on a reliable stream.
/// </summary>
sealed class DelayedLink(Random random, double latencySeconds, double jitter)
{
    double lastArrival;

    /// <summary>When a frame sent at <paramref name="now"/> arrives.</summary>
    public double Arrival(double now)
    {
        var delay = latencySeconds * (1 + jitter * (2 * random.NextDouble() - 1));
        lastArrival = Math.Max(lastArrival, now + delay);
        return lastArrival;
    }
}

/// <summary>Work due at moments of the harness's virtual time, run in time order (then in the order it was given).</summary>
sealed class Timeline
{
    readonly PriorityQueue<Action, (double At, long Order)> due = new();
    long given;

    public void At(double at, Action work) => due.Enqueue(work, (at, given++));

    /// <summary>Nothing is due any more.</summary>
    public bool Idle => due.Count == 0;

    /// <summary>Runs everything due by <paramref name="now"/>, including work that this work schedules for then.</summary>
    public void RunUntil(double now)
    {
        while (due.TryPeek(out var work, out var when) && when.At <= now)
        {
            due.Dequeue();
            work();
        }
    }
}
