using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>The tweens the game uses, on objects and their graphics.</summary>
public static class TweenExtensions
{
    public static Tween MoveTo(this GameObject o, Vector3 end, float duration)
    {
        var start = Vector3.Zero;
        return o.World.Tweens.Add(o, duration, () => start = o.LocalPosition, t => o.LocalPosition = Lerp(start, end, t));
    }

    public static Tween MoveLocalX(this GameObject o, float endX, float duration)
    {
        var start = 0f;
        return o.World.Tweens.Add(o, duration, () => start = o.LocalPosition.X,
            t => o.LocalPosition = o.LocalPosition with { X = Lerp(start, endX, t) });
    }

    public static Tween MoveLocalY(this GameObject o, float endY, float duration)
    {
        var start = 0f;
        return o.World.Tweens.Add(o, duration, () => start = o.LocalPosition.Y,
            t => o.LocalPosition = o.LocalPosition with { Y = Lerp(start, endY, t) });
    }

    /// <summary>Moves to a position in world (or canvas) space rather than the parent's.</summary>
    public static Tween MoveWorldTo(this GameObject o, Vector3 end, float duration)
    {
        var start = Vector3.Zero;
        return o.World.Tweens.Add(o, duration, () => start = o.Position, t => o.Position = Lerp(start, end, t));
    }

    public static Tween ScaleTo(this GameObject o, Vector3 end, float duration)
    {
        var start = Vector3.One;
        return o.World.Tweens.Add(o, duration, () => start = o.LocalScale, t => o.LocalScale = Lerp(start, end, t));
    }

    public static Tween ScaleTo(this GameObject o, float end, float duration) => o.ScaleTo(new Vector3(end), duration);

    public static Tween RotateTo(this GameObject o, float endDegrees, float duration)
    {
        var start = 0f;
        return o.World.Tweens.Add(o, duration, () => start = o.LocalRotation, t => o.LocalRotation = Lerp(start, endDegrees, t));
    }

    /// <summary>Fades the object's tint, and so everything under it.</summary>
    public static Tween FadeTo(this GameObject o, float alpha, float duration)
    {
        var start = 0f;
        return o.World.Tweens.Add(o, duration, () => start = o.Colour.A, t => o.Colour = o.Colour with { A = Lerp(start, alpha, t) });
    }

    public static Tween ColourTo(this GameObject o, Colour end, float duration)
    {
        var start = Colour.White;
        return o.World.Tweens.Add(o, duration, () => start = o.Colour, t => o.Colour = LerpColour(start, end, t));
    }

    public static Tween FadeTo(this Graphic g, float alpha, float duration)
    {
        var start = 0f;
        return g.World.Tweens.Add(g.GameObject, duration, () => start = g.Colour.A, t => g.Colour = g.Colour with { A = Lerp(start, alpha, t) });
    }

    public static Tween ColourTo(this Graphic g, Colour end, float duration)
    {
        var start = Colour.White;
        return g.World.Tweens.Add(g.GameObject, duration, () => start = g.Colour, t => g.Colour = LerpColour(start, end, t));
    }

    public static Tween FillTo(this Image image, float end, float duration)
    {
        var start = 0f;
        return image.World.Tweens.Add(image.GameObject, duration, () => start = image.FillAmount,
            t => image.FillAmount = Lerp(start, end, t));
    }

    /// <summary>Animates any number through <paramref name="setter"/>.</summary>
    public static Tween Value(this GameObject owner, float from, float to, float duration, Action<float> setter) =>
        owner.World.Tweens.Add(owner, duration, null, t => setter(Lerp(from, to, t)));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/>, dying away, <paramref name="vibrato"/> moves a
    /// second, and returns to where it began.
    /// </summary>
    public static Tween ShakePosition(this GameObject o, float duration, Vector3 strength, int vibrato = 10)
    {
        var origin = Vector3.Zero;
        var points = new Vector3[Math.Max(2, (int)MathF.Round(vibrato * duration)) + 1];
        return o.World.Tweens.Add(o, duration, () =>
        {
            origin = o.LocalPosition;
            var random = o.World.Random;
            for (var i = 1; i < points.Length - 1; i++)
            {
                var fade = 1f - (float)i / (points.Length - 1);
                var angle = random.Range(0f, MathF.PI * 2f);
                points[i] = new Vector3(MathF.Cos(angle) * strength.X, MathF.Sin(angle) * strength.Y, 0) * fade;
            }
        }, t =>
        {
            var at = Math.Clamp(t, 0f, 1f) * (points.Length - 1);
            var i = Math.Min((int)at, points.Length - 2);
            o.LocalPosition = origin + Lerp(points[i], points[i + 1], at - i);
        }).SetEase(Ease.Linear);
    }

    /// <summary>Punches the scale towards <c>scale + punch</c> and springs back to where it began.</summary>
    public static Tween PunchScale(this GameObject o, Vector3 punch, float duration, int vibrato = 10)
    {
        var origin = Vector3.One;
        return o.World.Tweens.Add(o, duration, () => origin = o.LocalScale,
            t => o.LocalScale = t >= 1f ? origin : origin + punch * (MathF.Sin(t * MathF.PI * (vibrato / 2f + 0.5f)) * (1f - t)))
            .SetEase(Ease.Linear);
    }

    public static Tween PunchPosition(this GameObject o, Vector3 punch, float duration, int vibrato = 10)
    {
        var origin = Vector3.Zero;
        return o.World.Tweens.Add(o, duration, () => origin = o.LocalPosition,
            t => o.LocalPosition = t >= 1f ? origin : origin + punch * (MathF.Sin(t * MathF.PI * (vibrato / 2f + 0.5f)) * (1f - t)))
            .SetEase(Ease.Linear);
    }

    public static void KillTweens(this GameObject o, bool complete = false) => o.World.Tweens.KillAll(o, complete);

    // Exact at both ends, so a finished tween sits on its end value to the bit.
    static float Lerp(float a, float b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    static Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : t == 0f ? a : a + (b - a) * t;

    static Colour LerpColour(Colour a, Colour b, float t) => t == 1f ? b : t == 0f ? a : Colour.Lerp(a, b, t);
}
