using System.Collections.Concurrent;

namespace Tarnhollow.Engine;

/// <summary>
/// Work handed to the main loop from any thread. The world runs it at the start of its next frame step, in the
/// order it was posted, so network answers and finished tasks reach the game between frames, never mid-frame.
/// </summary>
public sealed class MainLoopQueue
{
    readonly ConcurrentQueue<Action> pending = new();
    readonly World world;

    internal MainLoopQueue(World world) => this.world = world;

    /// <summary>Safe from any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>
    /// Runs what is queued now, with the world current; work posted meanwhile waits for the next run. The world
    /// calls it at the start of every frame step; a test may call it between frames, on the main loop.
    /// </summary>
    public void RunPending()
    {
        if (pending.IsEmpty) return;
        using var scope = world.Enter();
        for (var n = pending.Count; n > 0 && pending.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception e) { world.Log.Error($"Work from another thread failed: {e}"); }
        }
    }
}
