namespace Tarnhollow.Engine;

/// <summary>
/// What a routine yields. A yielded wait is read at once by the runner, so the instances handed out here are
/// reused and a routine must not keep one to yield later. Yield null to wait one frame, another
/// <see cref="System.Collections.IEnumerator"/> to run it to its end, a <see cref="RoutineHandle"/> to wait for it,
/// or a <see cref="Task"/> (as <see cref="For"/> does).
/// </summary>
public abstract class Wait
{
    [ThreadStatic] static GameSeconds? gameSeconds;
    [ThreadStatic] static RealSeconds? realSeconds;
    [ThreadStatic] static Condition? condition;
    [ThreadStatic] static TaskWait? taskWait;

    Wait() { }

    /// <summary>Waits this many seconds of game time (stops while the time scale is 0).</summary>
    public static Wait Seconds(float seconds)
    {
        var w = gameSeconds ??= new GameSeconds();
        w.seconds = seconds;
        return w;
    }

    /// <summary>Waits this many seconds of real time, whatever the time scale.</summary>
    public static Wait RealtimeSeconds(float seconds)
    {
        var w = realSeconds ??= new RealSeconds();
        w.seconds = seconds;
        return w;
    }

    /// <summary>Resumes on the first frame where the condition holds (checked once a frame).</summary>
    public static Wait Until(Func<bool> predicate)
    {
        var w = condition ??= new Condition();
        w.predicate = predicate;
        w.expected = true;
        return w;
    }

    /// <summary>Resumes on the first frame where the condition no longer holds.</summary>
    public static Wait While(Func<bool> predicate)
    {
        var w = condition ??= new Condition();
        w.predicate = predicate;
        w.expected = false;
        return w;
    }

    /// <summary>
    /// Resumes on the main loop once the task has completed (at once when it already has); the routine then reads
    /// its result. A task that faults or is cancelled ends the routine, and that is logged as an error.
    /// </summary>
    public static Wait For(Task task)
    {
        var w = taskWait ??= new TaskWait();
        w.task = task;
        return w;
    }

    /// <summary>Resumes at the end of this frame, after every update, routine and tween.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    internal sealed class GameSeconds : Wait { internal float seconds; }
    internal sealed class RealSeconds : Wait { internal float seconds; }
    internal sealed class Condition : Wait { internal Func<bool> predicate = null!; internal bool expected; }
    internal sealed class EndOfFrameWait : Wait;
    internal sealed class TaskWait : Wait { internal Task task = null!; }
}
