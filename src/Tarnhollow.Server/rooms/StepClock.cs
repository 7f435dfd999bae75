namespace Tarnhollow.Server.Rooms;

/// <summary>
/// The match clock as a room's plugin sees it: held still through each step (an event, a join, a leave, a tick)
/// at the step's start, to the millisecond after the room opened. The time a step is logged at is then exactly the
/// time the plugin ruled at, so a replay of the log on another clock rules the same.
/// </summary>
public sealed class StepClock(TimeProvider clock) : TimeProvider
{
    DateTimeOffset now = clock.GetUtcNow();

    public override DateTimeOffset GetUtcNow() => now;

    /// <summary>Starts a step: the milliseconds since <paramref name="openedAt"/>, which the plugin's time now stands at.</summary>
    public long Step(DateTimeOffset openedAt)
    {
        var elapsed = (long)(clock.GetUtcNow() - openedAt).TotalMilliseconds;
        now = openedAt.AddMilliseconds(elapsed);
        return elapsed;
    }
}
