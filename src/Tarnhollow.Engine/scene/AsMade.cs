namespace Tarnhollow.Engine;

/// <summary>
/// Keeps how a pooled object was drawn as it was made (<see cref="DrawnState"/>), for its pool to restore each time
/// it hands the object out again: one way back to new for every pool.
/// </summary>
public sealed class AsMade : Component
{
    DrawnState? state;

    /// <summary>Takes the object's drawn state as it stands now: call it as the object is made, before any use.</summary>
    public static void Keep(GameObject o) => (o.GetComponent<AsMade>() ?? o.AddComponent<AsMade>()).state = DrawnState.Of(o);

    /// <summary>Puts back how the object was drawn when it was kept (nothing for an object never kept).</summary>
    public static void Restore(GameObject o) => o.GetComponent<AsMade>()?.state?.Restore();
}
