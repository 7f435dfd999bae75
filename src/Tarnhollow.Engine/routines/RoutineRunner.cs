using System.Collections;

namespace Tarnhollow.Engine;

/// <summary>
/// Runs routines: iterators that yield <see cref="Wait"/>s. Each belongs to a component; destroying the component
/// or its object, or deactivating the object, stops its routines. An exception ends only its own routine.
/// </summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<RoutineHandle> running = [];

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    /// <summary>Starts a routine and runs it up to its first wait before returning.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle { owner = owner, IsRunning = true };
        handle.stack.Push(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive");
            handle.IsRunning = false;
            return handle;
        }
        running.Add(handle);
        using var scope = world.Enter();
        Advance(handle);
        return handle;
    }

    public void StopAll(Component owner)
    {
        foreach (var h in running)
            if (h.owner == owner) h.IsRunning = false;
    }

    internal void StopAll()
    {
        foreach (var h in running) h.IsRunning = false;
        running.Clear();
    }

    /// <summary>Resumes routines whose wait is over (every kind but end-of-frame).</summary>
    internal void Step() => Resume(endOfFrame: false);

    internal void StepEndOfFrame() => Resume(endOfFrame: true);

    void Resume(bool endOfFrame)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var h = running[i];
            if (!h.IsRunning) continue;
            if (endOfFrame != (h.waitKind == RoutineHandle.WaitKind.EndOfFrame)) continue;
            // A routine never resumes in the frame it yielded in, except to reach that frame's end.
            if (!endOfFrame && h.yieldFrame == world.Clock.FrameCount) continue;
            if (IsReady(h)) Advance(h);
        }
        running.RemoveAll(static h => !h.IsRunning);
    }

    bool IsReady(RoutineHandle h) => h.waitKind switch
    {
        RoutineHandle.WaitKind.GameTime => world.Clock.Time >= h.resumeAt - Epsilon,
        RoutineHandle.WaitKind.RealTime => world.Clock.RealTime >= h.resumeAt - Epsilon,
        RoutineHandle.WaitKind.Condition => Check(h),
        RoutineHandle.WaitKind.Routine => h.awaited is not { IsRunning: true },
        RoutineHandle.WaitKind.Task => TaskDone(h),
        _ => true,
    };

    // Frame times are floats: without a little slack a wait of 0.15 s at 60 fps could slip a frame.
    const double Epsilon = 1e-6;

    bool Check(RoutineHandle h)
    {
        try { return h.condition!() == h.conditionExpected; }
        catch (Exception e)
        {
            Fail(h, e);
            return false;
        }
    }

    // False while the task runs, and when it ended badly (which ends the routine).
    bool TaskDone(RoutineHandle h)
    {
        var task = h.task!;
        if (!task.IsCompleted) return false;
        if (task.IsCompletedSuccessfully) return true;
        Fail(h, task.Exception?.InnerException ?? new TaskCanceledException(task));
        return false;
    }

    void Advance(RoutineHandle h)
    {
        while (h.IsRunning)
        {
            var top = h.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(h, e);
                return;
            }
            if (!h.IsRunning) return;
            if (!moved)
            {
                h.stack.Pop();
                if (h.stack.Count == 0) { h.IsRunning = false; return; }
                continue;
            }
            if (Accept(h, top.Current)) return;
        }
    }

    // Reads a yielded value into the routine; false means "run on now" (a nested routine was pushed).
    bool Accept(RoutineHandle h, object? yielded)
    {
        h.condition = null;
        h.awaited = null;
        h.task = null;
        h.yieldFrame = world.Clock.FrameCount;
        switch (yielded)
        {
            case null:
                h.waitKind = RoutineHandle.WaitKind.Frame;
                return true;
            case Wait.GameSeconds w:
                h.waitKind = RoutineHandle.WaitKind.GameTime;
                h.resumeAt = world.Clock.Time + w.seconds;
                return true;
            case Wait.RealSeconds w:
                h.waitKind = RoutineHandle.WaitKind.RealTime;
                h.resumeAt = world.Clock.RealTime + w.seconds;
                return true;
            case Wait.Condition w:
                h.waitKind = RoutineHandle.WaitKind.Condition;
                h.condition = w.predicate;
                h.conditionExpected = w.expected;
                return !Check(h);
            case Wait.EndOfFrameWait:
                h.waitKind = RoutineHandle.WaitKind.EndOfFrame;
                return true;
            case Wait.TaskWait w:
                return WaitFor(h, w.task);
            case Task task:
                return WaitFor(h, task);
            case RoutineHandle other:
                h.waitKind = RoutineHandle.WaitKind.Routine;
                h.awaited = other;
                return other.IsRunning;
            case IEnumerator nested:
                h.stack.Push(nested);
                return false;
            default:
                h.waitKind = RoutineHandle.WaitKind.Frame;
                return true;
        }
    }

    bool WaitFor(RoutineHandle h, Task task)
    {
        h.waitKind = RoutineHandle.WaitKind.Task;
        h.task = task;
        return !TaskDone(h);
    }

    void Fail(RoutineHandle h, Exception e)
    {
        h.IsRunning = false;
        world.Log.Error($"Routine on '{h.owner.GameObject.Name}' ended by an error: {e}");
    }
}
