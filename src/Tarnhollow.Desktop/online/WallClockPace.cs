using System.Diagnostics;

namespace Tarnhollow.Desktop.Online;

/// <summary>
/// Holds a world stepped in whole frames to <c>speed</c> times the wall clock's pace, as a client of a room must go:
/// the other side lives on the wall clock. Held up (a busy machine), it catches up by a few frames at most, not in a
/// burst that could send the server more frames in a second than it takes.
/// </summary>
sealed class WallClockPace(int speed, Action<TimeSpan> sleep)
{
    // Game seconds a world may fall behind its pace before the rest is let go.
    const double MostBehind = 0.25;

    readonly Stopwatch watch = Stopwatch.StartNew();
    double forgiven;

    /// <summary>After a step: waits while <paramref name="played"/> game seconds are ahead of the pace.</summary>
    public void Keep(double played)
    {
        var behind = (watch.Elapsed.TotalSeconds - forgiven) * speed - played;
        if (behind > MostBehind) forgiven += (behind - MostBehind) / speed;
        else if (behind < -0.001 * speed) sleep(TimeSpan.FromSeconds(-behind / speed));
    }
}
