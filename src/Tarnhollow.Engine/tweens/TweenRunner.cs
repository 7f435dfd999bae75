namespace Tarnhollow.Engine;

/// <summary>Advances every live tween once a frame and forgets finished ones.</summary>
public sealed class TweenRunner
{
    readonly World world;
    readonly List<Tween> tweens = [];

    internal TweenRunner(World world) => this.world = world;

    public int Count => tweens.Count;

    /// <summary>
    /// A tween of <paramref name="owner"/>: <paramref name="begin"/> reads the start value when playback begins,
    /// <paramref name="apply"/> receives the eased progress (0 to 1, beyond for overshooting curves).
    /// </summary>
    public Tween Add(GameObject owner, float duration, Action? begin, Action<float> apply)
    {
        var tween = new Tween(owner, duration, begin, apply, world.Clock.FrameCount);
        tweens.Add(tween);
        return tween;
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
            if (t.Owner != owner || !t.IsActive) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public bool IsTweening(GameObject owner)
    {
        foreach (var t in tweens)
            if (t.Owner == owner && t.IsActive) return true;
        return false;
    }

    internal void Step()
    {
        var clock = world.Clock;
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = tweens[i];
            if (t.IsActive && t.CreatedFrame != clock.FrameCount) t.Advance(clock.DeltaTime, clock.UnscaledDeltaTime);
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void Clear() => tweens.Clear();
}
