namespace Tarnhollow.Server.Tests.Support;

/// <summary>A clock that moves only when a test says so.</summary>
public sealed class VirtualClock : TimeProvider
{
    DateTimeOffset now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => now;

    public void Advance(TimeSpan by) => now += by;

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));
}
