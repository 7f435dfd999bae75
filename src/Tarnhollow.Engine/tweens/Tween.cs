namespace Tarnhollow.Engine;

/// <summary>
/// One animation of a value over time, owned by an object: it dies with the object. It starts advancing on the
/// frame after it was made, reads its start value when its delay is over, and lands exactly on its end value.
/// Settings chain: <c>obj.MoveTo(p, 0.25f).SetEase(Ease.OutBack).OnComplete(...)</c>.
/// </summary>
public sealed class Tween
{
    readonly Action? begin;
    readonly Action<float> apply;
    Action? onComplete;
    double elapsed;
    bool begun;

    internal Tween(GameObject owner, float duration, Action? begin, Action<float> apply, long createdFrame)
    {
        Owner = owner;
        Duration = duration;
        this.begin = begin;
        this.apply = apply;
        CreatedFrame = createdFrame;
    }

    public GameObject Owner { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IgnoreTimeScale { get; private set; }

    /// <summary>False once the tween has completed or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    internal long CreatedFrame { get; }

    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopType = type; return this; }

    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }

    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        IsActive = false;
    }

    /// <summary>Jumps to the end value of the last loop and runs the completion callback.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        Begin();
        IsActive = false;
        apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
        onComplete?.Invoke();
    }

    // Frame times are floats: this slack makes 15 frames of 1/60 s finish a 0.25 s tween.
    const double Epsilon = 1e-6;

    internal void Advance(float gameDelta, float realDelta)
    {
        if (Owner.IsDestroyed)
        {
            IsActive = false;
            return;
        }
        elapsed += IgnoreTimeScale ? realDelta : gameDelta;
        if (elapsed < Delay - Epsilon) return;
        Begin();
        var played = elapsed - Delay;
        if (Duration <= 0f || (Loops >= 0 && played >= (double)Duration * Loops - Epsilon))
        {
            Complete();
            return;
        }
        var loop = (int)Math.Floor(played / Duration);
        var progress = (float)((played - (double)loop * Duration) / Duration);
        if (LoopType == LoopType.Yoyo && loop % 2 == 1) progress = 1f - progress;
        apply(EaseCurves.Evaluate(Ease, progress));
    }

    void Begin()
    {
        if (begun) return;
        begun = true;
        begin?.Invoke();
    }
}
