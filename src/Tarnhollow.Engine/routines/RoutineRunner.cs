using System.Collections;

namespace Tarnhollow.Engine;

/// <summary>
/// Runs routines: iterators that yield <see cref="Wait"/>s. Each belongs to a component; destroying the component
/// or its object, or deactivating the object, stops its routines. An exception ends only its own routine.
/// </summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<RoutineState> running = [];
    readonly Stack<RoutineState> pool = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    /// <summary>Makes room for <paramref name="count"/> routines at once ahead of time, so a scene's busiest moment makes none.</summary>
    public void Reserve(int count)
    {
        if (running.Capacity < count) running.Capacity = count;
        while (running.Count + pool.Count < count) pool.Push(new RoutineState());
    }

    /// <summary>Starts a routine and runs it up to its first wait before returning.</summary>
    public RoutineHandle Start(Component owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            world.Log.Warning($"Routine not started: '{owner.GameObject.Name}' is inactive");
            if (routine is RoutineLoop.Run run) run.Released();
            return default;
        }
        var state = pool.Count > 0 ? pool.Pop() : new RoutineState();
        state.owner = owner;
        state.running = true;
        state.stack.Push(routine);
        running.Add(state);
        var handle = new RoutineHandle(state);
        using var scope = world.Enter();
        Advance(state);
        return handle;
    }

    public void StopAll(Component owner)
    {
        foreach (var h in running)
            if (h.owner == owner) h.running = false;
    }

    // Not back to the pool: this may run inside a routine, whose body must not be handed out again under it.
    internal void StopAll()
    {
        foreach (var h in running) h.Release();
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
            if (!h.running) continue;
            if (endOfFrame != (h.waitKind == RoutineState.WaitKind.EndOfFrame)) continue;
            // A routine never resumes in the frame it yielded in, except to reach that frame's end.
            if (!endOfFrame && h.yieldFrame == world.Clock.FrameCount) continue;
            if (IsReady(h)) Advance(h);
        }
        // Ended routines go back to the pool; the rest keep their order.
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (h.running) running[kept++] = h;
            else
            {
                h.Release();
                pool.Push(h);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    bool IsReady(RoutineState h) => h.waitKind switch
    {
        RoutineState.WaitKind.GameTime => world.Clock.Time >= h.resumeAt - Epsilon,
        RoutineState.WaitKind.RealTime => world.Clock.RealTime >= h.resumeAt - Epsilon,
        RoutineState.WaitKind.Condition => Check(h),
        RoutineState.WaitKind.Routine => !h.awaited.IsRunning,
        RoutineState.WaitKind.Task => TaskDone(h),
        _ => true,
    };

    // Frame times are floats: without a little slack a wait of 0.15 s at 60 fps could slip a frame.
    const double Epsilon = 1e-6;

    bool Check(RoutineState h)
    {
        try { return h.condition!() == h.conditionExpected; }
        catch (Exception e)
        {
            Fail(h, e);
            return false;
        }
    }

    // False while the task runs, and when it ended badly (which ends the routine).
    bool TaskDone(RoutineState h)
    {
        var task = h.task!;
        if (!task.IsCompleted) return false;
        if (task.IsCompletedSuccessfully) return true;
        Fail(h, task.Exception?.InnerException ?? new TaskCanceledException(task));
        return false;
    }

    void Advance(RoutineState h)
    {
        while (h.running)
        {
            var top = h.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(h, e);
                return;
            }
            if (!h.running) return;
            if (!moved)
            {
                h.stack.Pop();
                if (h.stack.Count == 0) { h.running = false; return; }
                continue;
            }
            if (Accept(h, top.Current)) return;
        }
    }

    // Reads a yielded value into the routine; false means "run on now" (a nested routine was pushed).
    bool Accept(RoutineState h, object? yielded)
    {
        h.condition = null;
        h.awaited = default;
        h.task = null;
        h.yieldFrame = world.Clock.FrameCount;
        switch (yielded)
        {
            case null:
                h.waitKind = RoutineState.WaitKind.Frame;
                return true;
            case Wait.GameSeconds w:
                h.waitKind = RoutineState.WaitKind.GameTime;
                h.resumeAt = world.Clock.Time + w.seconds;
                return true;
            case Wait.RealSeconds w:
                h.waitKind = RoutineState.WaitKind.RealTime;
                h.resumeAt = world.Clock.RealTime + w.seconds;
                return true;
            case Wait.Condition w:
                h.waitKind = RoutineState.WaitKind.Condition;
                h.condition = w.predicate;
                h.conditionExpected = w.expected;
                return !Check(h);
            case Wait.EndOfFrameWait:
                h.waitKind = RoutineState.WaitKind.EndOfFrame;
                return true;
            case Wait.TaskWait w:
                return WaitFor(h, w.task);
            case Task task:
                return WaitFor(h, task);
            case RoutineHandle other:
                h.waitKind = RoutineState.WaitKind.Routine;
                h.awaited = other;
                return other.IsRunning;
            case IEnumerator nested:
                h.stack.Push(nested);
                return false;
            default:
                h.waitKind = RoutineState.WaitKind.Frame;
                return true;
        }
    }

    bool WaitFor(RoutineState h, Task task)
    {
        h.waitKind = RoutineState.WaitKind.Task;
        h.task = task;
        return !TaskDone(h);
    }

    void Fail(RoutineState h, Exception e)
    {
        h.running = false;
        world.Log.Error($"Routine on '{h.owner.GameObject.Name}' ended by an error: {e}");
    }
}
