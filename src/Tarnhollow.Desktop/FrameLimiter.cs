using System.Diagnostics;

namespace Tarnhollow.Desktop;

/// <summary>
/// Holds the window's frames to a rate: sleeps most of the wait and spins the last millisecond, since a sleep can
/// overshoot. A late frame doesn't make the next ones rush to catch up.
/// </summary>
sealed class FrameLimiter
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double frameStart = double.NaN;
    double nextFrame;

    /// <summary>Seconds between the starts of the last two frames.</summary>
    public double LastInterval { get; private set; }

    /// <summary>Seconds the last frame spent working, before it waited.</summary>
    public double LastWork { get; private set; }

    /// <summary>Waits for the next frame's turn; returns the real seconds since the previous frame began.</summary>
    public double WaitForNextFrame(int framesPerSecond)
    {
        var period = framesPerSecond > 0 ? 1.0 / framesPerSecond : 0;
        var now = clock.Elapsed.TotalSeconds;
        if (double.IsNaN(frameStart))
        {
            frameStart = now;
            nextFrame = now + period;
            return period;
        }
        LastWork = now - frameStart;
        while (nextFrame - now > 0)
        {
            var remaining = nextFrame - now;
            if (remaining > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
            else Thread.SpinWait(64);
            now = clock.Elapsed.TotalSeconds;
        }
        nextFrame = now - nextFrame > period ? now + period : nextFrame + period;
        LastInterval = now - frameStart;
        frameStart = now;
        return LastInterval;
    }
}
