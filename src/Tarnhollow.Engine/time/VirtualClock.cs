namespace Tarnhollow.Engine;

/// <summary>
/// The frame clock. Game time advances by the real frame time multiplied by <see cref="TimeScale"/>;
/// real time ignores the scale. Both are advanced only by <see cref="World.Step"/>.
/// </summary>
public sealed class VirtualClock
{
    /// <summary>Multiplies the flow of game time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds of game time since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since the world started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames stepped so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host and the fixed-step driver aim for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal void Advance(float realSeconds)
    {
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * TimeScale;
        RealTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
