using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// One thing to draw (or, with no graphic, a collider to hit), placed on the design screen: centre and size in
/// design pixels, rotation in radians clockwise, the final tint, and the clip rectangle.
/// </summary>
public readonly record struct DrawItem(
    GameObject Object,
    Graphic? Graphic,
    Collider? Collider,
    Vector2 Centre,
    Vector2 Size,
    float Rotation,
    Colour Colour,
    ScreenRect Clip,
    bool InWorld)
{
    /// <summary>True when the design-screen point lies on the item (and inside its clip).</summary>
    public bool Hits(Vector2 point)
    {
        if (!Clip.Contains(point)) return false;
        var local = point - Centre;
        if (Rotation != 0)
        {
            var (sin, cos) = MathF.SinCos(-Rotation);
            local = new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        if (Collider is { Radius: > 0 }) return local.LengthSquared() <= Size.X * Size.X / 4;
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }
}
