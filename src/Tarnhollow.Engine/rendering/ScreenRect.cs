/*
 * Supplies the clip rectangles used in drawing and hit tests, with y growing downwards and all
 * four edges counted as inside.
 */
using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>An axis-aligned rectangle in design pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public static readonly ScreenRect Everything = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;
    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Bottom;

    public ScreenRect Intersect(ScreenRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        // Rectangles that do not meet give a zero size, not a negative one: spans 0..10 and 20..30
        // give x 20 and width 0.
        return new ScreenRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public static ScreenRect Around(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
}
