namespace Tarnhollow.Engine;

/// <summary>Advances every live tween once a frame and hands finished ones back to its pool.</summary>
public sealed class TweenRunner
{
    readonly World world;
    readonly List<TweenState> tweens = [];
    readonly Stack<TweenState> pool = new();

    internal TweenRunner(World world) => this.world = world;

    public int Count => tweens.Count;

    /// <summary>Makes room for <paramref name="count"/> tweens at once ahead of time, so a scene's busiest moment makes none.</summary>
    public void Reserve(int count)
    {
        if (tweens.Capacity < count) tweens.Capacity = count;
        while (tweens.Count + pool.Count < count) pool.Push(new TweenState());
    }

    /// <summary>
    /// A tween of <paramref name="owner"/>: <paramref name="begin"/> reads the start value when playback begins,
    /// <paramref name="apply"/> receives the eased progress (0 to 1, beyond for overshooting curves).
    /// </summary>
    public Tween Add(GameObject owner, float duration, Action? begin, Action<float> apply)
    {
        var state = Rent(owner, TweenKind.Custom, duration);
        state.begin = begin;
        state.apply = apply;
        return new Tween(state);
    }

    internal TweenState Rent(GameObject owner, TweenKind kind, float duration)
    {
        var state = pool.Count > 0 ? pool.Pop() : new TweenState();
        state.Reset(owner, kind, duration, world.Clock.FrameCount);
        tweens.Add(state);
        return state;
    }

    /// <summary>Kills every tween of the object (optionally completing them first); returns how many.</summary>
    public int KillAll(GameObject owner, bool complete = false)
    {
        // By index over the tweens there now: a completion callback may start new ones.
        var killed = 0;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.owner != owner || !t.active) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(GameObject owner)
    {
        foreach (var t in tweens)
            if (t.owner == owner && t.active) return true;
        return false;
    }

    internal void Step()
    {
        var clock = world.Clock;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.active && t.createdFrame != clock.FrameCount) t.Advance(clock.DeltaTime, clock.UnscaledDeltaTime);
        }
        // Finished tweens go back to the pool; the rest keep their order.
        var kept = 0;
        for (var i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.active) tweens[kept++] = t;
            else
            {
                t.Release();
                pool.Push(t);
            }
        }
        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal void Clear()
    {
        foreach (var t in tweens)
        {
            t.Release();
            pool.Push(t);
        }
        tweens.Clear();
    }
}
