namespace Tarnhollow.Server.Tests.Backend;

// A clock the test moves by hand.
public sealed class ManualTime : TimeProvider
{
    // Starts at the real time: the client's cookie store drops cookies whose expiry has passed by its own clock.
    DateTimeOffset _now = DateTimeOffset.UtcNow;

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
