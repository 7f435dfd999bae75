namespace Tarnhollow.Engine;

/// <summary>
/// One running routine. Yield it from another routine to wait until it ends. A handle to a pooled routine: once
/// the routine has ended the handle reads as not running, and stopping it does not reach a later routine.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    readonly RoutineState? state;
    readonly int generation;

    internal RoutineHandle(RoutineState state)
    {
        this.state = state;
        generation = state.generation;
    }

    public bool IsRunning => state != null && state.generation == generation && state.running;

    /// <summary>Ends the routine; it does not resume again.</summary>
    public void Stop()
    {
        if (state != null && state.generation == generation) state.running = false;
    }

    /// <summary>True for handles to the same run of the same routine.</summary>
    public bool Equals(RoutineHandle other) => state == other.state && generation == other.generation;

    public override bool Equals(object? obj) => obj is RoutineHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(state, generation);

    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);

    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}
