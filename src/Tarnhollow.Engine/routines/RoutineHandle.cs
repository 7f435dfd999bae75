namespace Tarnhollow.Engine;

/// <summary>One running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<System.Collections.IEnumerator> stack = new();
    internal Component owner = null!;
    internal WaitKind waitKind;
    internal double resumeAt;
    internal long yieldFrame;
    internal Func<bool>? condition;
    internal bool conditionExpected;
    internal RoutineHandle? awaited;
    internal Task? task;

    internal RoutineHandle() { }

    public bool IsRunning { get; internal set; }

    /// <summary>Ends the routine; it does not resume again.</summary>
    public void Stop() => IsRunning = false;

    internal enum WaitKind { Frame, GameTime, RealTime, Condition, Routine, EndOfFrame, Task }
}
