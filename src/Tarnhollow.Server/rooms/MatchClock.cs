namespace Tarnhollow.Server.Rooms;

/// <summary>
/// The clock rooms run their matches on, and the gateway its deadlines (the hello's): the system's, unless a host
/// registers another (tests move it by hand).
/// Apart from the silo's own time, so moving it cannot upset the cluster.
/// </summary>
public sealed class MatchClock(TimeProvider time)
{
    public TimeProvider Time { get; } = time;
}
