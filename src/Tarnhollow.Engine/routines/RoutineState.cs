namespace Tarnhollow.Engine;

// The pooled body of a routine. Its generation changes each time it goes back to the pool, so a handle kept from
// an earlier use reads as ended and stops nothing.
sealed class RoutineState
{
    // Room for a few nested routines from the start, so a reserved routine makes nothing at its first nesting.
    // Deep enough for the nesting of any routine here, so no routine grows it.
    internal readonly Stack<System.Collections.IEnumerator> stack = new(8);
    internal int generation;
    internal bool running;
    internal Component owner = null!;
    internal RoutineState.WaitKind waitKind;
    internal double resumeAt;
    internal long yieldFrame;
    internal Func<bool>? condition;
    internal bool conditionExpected;
    internal RoutineHandle awaited;
    internal Task? task;

    // Drops what it refers to, so a pooled routine keeps no object, iterator or task alive.
    internal void Release()
    {
        generation++;
        running = false;
        foreach (var step in stack)
            if (step is RoutineLoop.Run run) run.Released();
        stack.Clear();
        owner = null!;
        condition = null;
        awaited = default;
        task = null;
    }

    internal enum WaitKind { Frame, GameTime, RealTime, Condition, Routine, EndOfFrame, Task }
}
