/*
 * Plays one pooled animation, from reading the start value to writing the last one. The runner's
 * Rent calls Reset, the caller then fills in the target and end value, and Advance adds up time
 * until the delay is over. Begin then captures the start once, and Apply writes a blend for the
 * eased progress. Complete and Kill only clear the active flag; the runner releases and pools the
 * body later, in its own Step.
 */
using System.Numerics;

namespace Tarnhollow.Engine;

// The pooled body of a tween. Its generation changes each time it is handed out again, so a handle kept from an
// earlier use reads as ended and controls nothing.
sealed class TweenState
{
    /// <summary>
    /// A handle works only while its copy equals this: Reset makes it 1, the handle keeps 1,
    /// Release makes it 2, the next Reset 3.
    /// </summary>
    internal int generation;
    internal GameObject owner = null!;
    internal TweenKind kind;
    internal float duration;
    internal float delay;
    internal Ease ease;
    internal int loops;
    internal LoopType loopType;
    internal bool ignoreTimeScale;
    internal bool active;
    /// <summary>
    /// The runner skips a tween while this equals the clock's frame count, so one made during a
    /// frame first advances on the next.
    /// </summary>
    internal long createdFrame;
    internal Action? onComplete;
    /// <summary>
    /// Total time since the first advance, delay and all loops included.
    /// </summary>
    double elapsed;
    bool begun;

    // The animated target and its values: which ones a kind uses is up to the kind.
    internal Graphic? graphic;
    internal Action? begin;
    internal Action<float>? apply;
    /// <summary>
    /// Reset leaves these as the last use had them, so each kind must set its own before Apply
    /// reads them. For shakes and punches endVector is a strength, not a destination.
    /// </summary>
    internal Vector3 startVector, endVector;
    internal float startValue, endValue;
    internal Colour startColour, endColour;
    internal int vibrato;
    /// <summary>
    /// Shake offsets, kept between uses to save allocations; only the first pointCount entries
    /// belong to the current shake.
    /// </summary>
    Vector3[] points = new Vector3[16];
    int pointCount;

    internal void Reset(GameObject owner, TweenKind kind, float duration, long createdFrame)
    {
        generation++;
        this.owner = owner;
        this.kind = kind;
        this.duration = duration;
        this.createdFrame = createdFrame;
        delay = 0f;
        ease = Ease.OutQuad;
        loops = 1;
        loopType = LoopType.Restart;
        ignoreTimeScale = false;
        active = true;
        onComplete = null;
        elapsed = 0;
        begun = false;
        graphic = null;
        begin = null;
        apply = null;
    }

    // Drops what it refers to, so a pooled tween keeps no object or callback alive.
    internal void Release()
    {
        // Ends old handles at once, not just when the body is rented again.
        generation++;
        active = false;
        owner = null!;
        graphic = null;
        begin = null;
        apply = null;
        onComplete = null;
    }

    internal void Kill(bool complete)
    {
        if (!active) return;
        if (complete) Complete();
        active = false;
    }

    internal void Complete()
    {
        // Active is cleared before the callback runs, so a callback that kills or completes this
        // same tween does nothing.
        if (!active) return;
        // A tween completed during its delay has not read its start yet, and an even yoyo or a
        // shake needs it.
        Begin();
        active = false;
        // Two yoyo loops end back at the start (0), three at the end (1); endless loops also
        // finish at 1.
        Apply(loopType == LoopType.Yoyo && loops > 0 && loops % 2 == 0 ? 0f : 1f);
        onComplete?.Invoke();
    }

    // Frame times are floats: this slack makes 15 frames of 1/60 s finish a 0.25 s tween.
    const double Epsilon = 1e-6;

    internal void Advance(float gameDelta, float realDelta)
    {
        if (owner.IsDestroyed)
        {
            // Ends without a last write or the completion callback.
            active = false;
            return;
        }
        elapsed += ignoreTimeScale ? realDelta : gameDelta;
        if (elapsed < delay - Epsilon) return;
        Begin();
        var played = elapsed - delay;
        // Zero duration finishes here, before the divisions below; zero loops finish as soon as
        // the delay is over, and negative loops go on until stopped.
        if (duration <= 0f || (loops >= 0 && played >= (double)duration * loops - Epsilon))
        {
            Complete();
            return;
        }
        // For a duration of 0.25 and 0.3 played, loop is 1 and progress 0.2; a yoyo turns that
        // into 0.8, then eases it, so the way back retraces the same curve.
        var loop = (int)Math.Floor(played / duration);
        var progress = (float)((played - (double)loop * duration) / duration);
        if (loopType == LoopType.Yoyo && loop % 2 == 1) progress = 1f - progress;
        Apply(EaseCurves.Evaluate(ease, progress));
    }

    void Begin()
    {
        if (begun) return;
        begun = true;
        var o = owner;
        switch (kind)
        {
            case TweenKind.Custom: begin?.Invoke(); break;
            case TweenKind.Move: case TweenKind.PunchPosition: startVector = o.LocalPosition; break;
            case TweenKind.MoveLocalX: startValue = o.LocalPosition.X; break;
            case TweenKind.MoveLocalY: startValue = o.LocalPosition.Y; break;
            case TweenKind.MoveWorld: startVector = o.Position; break;
            case TweenKind.Scale: case TweenKind.PunchScale: startVector = o.LocalScale; break;
            case TweenKind.Rotate: startValue = o.LocalRotation; break;
            case TweenKind.FadeObject: startValue = o.Colour.A; break;
            case TweenKind.ColourObject: startColour = o.Colour; break;
            case TweenKind.FadeGraphic: startValue = graphic!.Colour.A; break;
            case TweenKind.ColourGraphic: startColour = graphic!.Colour; break;
            case TweenKind.Fill: startValue = ((Image)graphic!).FillAmount; break;
            case TweenKind.Shake: BeginShake(); break;
            // Value lands here because its start was given by the caller.
            default: break;
        }
    }

    void BeginShake()
    {
        startVector = owner.LocalPosition;
        // A vibrato of 10 over 0.5 s gives 5 moves and 6 points; the minimum of 2 moves leaves at
        // least one displaced point between the resting ends.
        pointCount = Math.Max(2, (int)MathF.Round(vibrato * duration)) + 1;
        if (points.Length < pointCount) points = new Vector3[pointCount];
        points[0] = points[pointCount - 1] = Vector3.Zero;
        var random = owner.World.Random;
        for (var i = 1; i < pointCount - 1; i++)
        {
            // Of 6 points, the first displaced one keeps 0.8 of the strength and the last 0.2.
            var fade = 1f - (float)i / (pointCount - 1);
            var angle = random.Range(0f, MathF.PI * 2f);
            points[i] = new Vector3(MathF.Cos(angle) * endVector.X, MathF.Sin(angle) * endVector.Y, 0) * fade;
        }
    }

    void Apply(float t)
    {
        var o = owner;
        switch (kind)
        {
            case TweenKind.Custom: apply!(t); break;
            case TweenKind.Move: o.LocalPosition = Lerp(startVector, endVector, t); break;
            // Writes one axis over the current position, so X and Y tweens can run together on one
            // object.
            case TweenKind.MoveLocalX: o.LocalPosition = o.LocalPosition with { X = Lerp(startValue, endValue, t) }; break;
            case TweenKind.MoveLocalY: o.LocalPosition = o.LocalPosition with { Y = Lerp(startValue, endValue, t) }; break;
            case TweenKind.MoveWorld: o.Position = Lerp(startVector, endVector, t); break;
            case TweenKind.Scale: o.LocalScale = Lerp(startVector, endVector, t); break;
            case TweenKind.Rotate: o.LocalRotation = Lerp(startValue, endValue, t); break;
            case TweenKind.FadeObject: o.Colour = o.Colour with { A = Lerp(startValue, endValue, t) }; break;
            case TweenKind.ColourObject: o.Colour = LerpColour(startColour, endColour, t); break;
            case TweenKind.FadeGraphic: graphic!.Colour = graphic.Colour with { A = Lerp(startValue, endValue, t) }; break;
            case TweenKind.ColourGraphic: graphic!.Colour = LerpColour(startColour, endColour, t); break;
            case TweenKind.Fill: ((Image)graphic!).FillAmount = Lerp(startValue, endValue, t); break;
            case TweenKind.Value: apply!(Lerp(startValue, endValue, t)); break;
            case TweenKind.Shake:
            {
                // With 6 points, t = 0.5 falls halfway between points 2 and 3. The clamp keeps
                // overshooting curves inside the array, and the cap on i keeps i + 1 valid at t =
                // 1.
                var at = Math.Clamp(t, 0f, 1f) * (pointCount - 1);
                var i = Math.Min((int)at, pointCount - 2);
                o.LocalPosition = startVector + Lerp(points[i], points[i + 1], at - i);
                break;
            }
            case TweenKind.PunchScale: o.LocalScale = Punch(t); break;
            case TweenKind.PunchPosition: o.LocalPosition = Punch(t); break;
            default: break;
        }
    }

    /// <summary>
    /// A sine swing that fades linearly: a vibrato of 10 makes 5.5 half waves, the first peaking at
    /// t = 1/11 with about 0.91 of the punch.
    /// </summary>
    Vector3 Punch(float t) =>
        t >= 1f ? startVector : startVector + endVector * (MathF.Sin(t * MathF.PI * (vibrato / 2f + 0.5f)) * (1f - t));

    // Exact at both ends, so a finished tween sits on its end value to the bit.
    static float Lerp(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    static Colour LerpColour(Colour a, Colour b, float t) => t == 1f ? b : t == 0f ? a : Colour.Lerp(a, b, t);
}
