using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>The tweens the game uses, on objects and their graphics. None of them allocates once the pool is warm.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this GameObject o, Vector3 end, float duration) => o.Vector(TweenKind.Move, end, duration);

    public static Tween MoveLocalX(this GameObject o, float endX, float duration) => o.Number(TweenKind.MoveLocalX, endX, duration);

    public static Tween MoveLocalY(this GameObject o, float endY, float duration) => o.Number(TweenKind.MoveLocalY, endY, duration);

    /// <summary>Moves to a position in world (or canvas) space rather than the parent's.</summary>
    public static Tween MoveWorldTo(this GameObject o, Vector3 end, float duration) => o.Vector(TweenKind.MoveWorld, end, duration);

    public static Tween ScaleTo(this GameObject o, Vector3 end, float duration) => o.Vector(TweenKind.Scale, end, duration);

    public static Tween ScaleTo(this GameObject o, float end, float duration) => o.ScaleTo(new Vector3(end), duration);

    public static Tween RotateTo(this GameObject o, float endDegrees, float duration) => o.Number(TweenKind.Rotate, endDegrees, duration);

    /// <summary>Fades the object's tint, and so everything under it.</summary>
    public static Tween FadeTo(this GameObject o, float alpha, float duration) => o.Number(TweenKind.FadeObject, alpha, duration);

    public static Tween ColourTo(this GameObject o, Colour end, float duration)
    {
        var s = o.World.Tweens.Rent(o, TweenKind.ColourObject, duration);
        s.endColour = end;
        return new Tween(s);
    }

    public static Tween FadeTo(this Graphic g, float alpha, float duration)
    {
        var s = g.World.Tweens.Rent(g.GameObject, TweenKind.FadeGraphic, duration);
        s.graphic = g;
        s.endValue = alpha;
        return new Tween(s);
    }

    public static Tween ColourTo(this Graphic g, Colour end, float duration)
    {
        var s = g.World.Tweens.Rent(g.GameObject, TweenKind.ColourGraphic, duration);
        s.graphic = g;
        s.endColour = end;
        return new Tween(s);
    }

    public static Tween FillTo(this Image image, float end, float duration)
    {
        var s = image.World.Tweens.Rent(image.GameObject, TweenKind.Fill, duration);
        s.graphic = image;
        s.endValue = end;
        return new Tween(s);
    }

    /// <summary>Animates any number through <paramref name="setter"/>.</summary>
    public static Tween Value(this GameObject owner, float from, float to, float duration, Action<float> setter)
    {
        var s = owner.World.Tweens.Rent(owner, TweenKind.Value, duration);
        s.startValue = from;
        s.endValue = to;
        s.apply = setter;
        return new Tween(s);
    }

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/>, dying away, <paramref name="vibrato"/> moves a
    /// second, and returns to where it began.
    /// </summary>
    public static Tween ShakePosition(this GameObject o, float duration, Vector3 strength, int vibrato = 10)
    {
        var s = o.World.Tweens.Rent(o, TweenKind.Shake, duration);
        s.endVector = strength;
        s.vibrato = vibrato;
        return new Tween(s).SetEase(Ease.Linear);
    }

    /// <summary>Punches the scale towards <c>scale + punch</c> and springs back to where it began.</summary>
    public static Tween PunchScale(this GameObject o, Vector3 punch, float duration, int vibrato = 10) =>
        o.Punch(TweenKind.PunchScale, punch, duration, vibrato);

    public static Tween PunchPosition(this GameObject o, Vector3 punch, float duration, int vibrato = 10) =>
        o.Punch(TweenKind.PunchPosition, punch, duration, vibrato);

    public static void KillTweens(this GameObject o, bool complete = false) => o.World.Tweens.KillAll(o, complete);

    static Tween Vector(this GameObject o, TweenKind kind, Vector3 end, float duration)
    {
        var s = o.World.Tweens.Rent(o, kind, duration);
        s.endVector = end;
        return new Tween(s);
    }

    static Tween Number(this GameObject o, TweenKind kind, float end, float duration)
    {
        var s = o.World.Tweens.Rent(o, kind, duration);
        s.endValue = end;
        return new Tween(s);
    }

    static Tween Punch(this GameObject o, TweenKind kind, Vector3 punch, float duration, int vibrato)
    {
        var s = o.World.Tweens.Rent(o, kind, duration);
        s.endVector = punch;
        s.vibrato = vibrato;
        return new Tween(s).SetEase(Ease.Linear);
    }
}
