namespace Tarnhollow.Engine;

/// <summary>
/// One animation of a value over time, owned by an object: it dies with the object. It starts advancing on the
/// frame after it was made, reads its start value when its delay is over, and lands exactly on its end value.
/// Settings chain: <c>obj.MoveTo(p, 0.25f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// A tween is a handle to a pooled animation: once that animation has ended the handle reads as inactive, and
/// neither its settings nor <see cref="Kill"/> or <see cref="Complete"/> reach the animation that reuses the body.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? state;
    readonly int generation;

    internal Tween(TweenState state)
    {
        this.state = state;
        generation = state.generation;
    }

    // The body while this handle's animation still owns it.
    TweenState? Live => state != null && state.generation == generation ? state : null;

    /// <summary>The owning object; null once the tween has ended and been reused.</summary>
    public GameObject? Owner => Live?.owner;
    public float Duration => Live?.duration ?? 0f;
    public float Delay => Live?.delay ?? 0f;
    public Ease Ease => Live?.ease ?? Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => Live?.loops ?? 1;
    public LoopType LoopType => Live?.loopType ?? LoopType.Restart;
    public bool IgnoreTimeScale => Live?.ignoreTimeScale ?? false;

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive => Live is { active: true };

    public Tween SetDelay(float seconds)
    {
        if (Live is { } s) s.delay = seconds;
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.ease = ease;
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Live is { } s) { s.loops = loops; s.loopType = type; }
        return this;
    }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } s) s.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        if (Live is { active: true } s) s.onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    /// <summary>Jumps to the end value of the last loop and runs the completion callback.</summary>
    public void Complete() => Live?.Complete();
}
