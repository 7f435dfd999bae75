using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Draws the engine's plain shapes into pixels: white, premultiplied, with edges anti-aliased from the exact
/// distance to the outline in pixels. Shapes fill the whole rectangle; rounded corners and ring strokes keep their
/// size in pixels whatever the rectangle's proportions, so a wide shape isn't a stretched square one.
/// </summary>
public static class ShapeRasterizer
{
    // Corners of the polygon shapes in a box from -1 to 1 (y down), scaled to the rectangle when drawn.
    static readonly Vector2[] Triangle = [new(0, -1), new(1, 1), new(-1, 1)];
    static readonly Vector2[] Diamond = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
    static readonly Vector2[] Hexagon = [new(0, -1), new(1, -0.5f), new(1, 0.5f), new(0, 1), new(-1, 0.5f), new(-1, -0.5f)];
    static readonly Vector2[] Star = MakeStar(inner: 0.46f);

    /// <summary>The corner radius of a rounded rectangle: a quarter of its shorter side, at most <paramref name="maxRadius"/>.</summary>
    public static float CornerRadius(float width, float height, float maxRadius) => Math.Min(Math.Min(width, height) * 0.25f, maxRadius);

    /// <summary>The stroke of a ring: an eighth of its shorter side, at least a pixel and a half.</summary>
    public static float RingThickness(float width, float height) => Math.Max(1.5f, Math.Min(width, height) * 0.125f);

    /// <summary>Fills <paramref name="pixels"/> (row by row, 0xAABBGGRR, premultiplied white) with the shape.</summary>
    public static void Fill(Shape shape, int width, int height, float cornerRadius, float ringThickness, Span<uint> pixels)
    {
        var half = new Vector2(width / 2f, height / 2f);
        Span<Vector2> corners = stackalloc Vector2[Star.Length];
        var polygon = Outline(shape);
        for (var i = 0; i < polygon.Length; i++) corners[i] = polygon[i] * half;
        var outline = corners[..polygon.Length];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;
                var d = Distance(shape, p, half, cornerRadius, ringThickness, outline);
                var a = (uint)(Math.Clamp(0.5f - d, 0f, 1f) * 255f + 0.5f);
                pixels[y * width + x] = a << 24 | a << 16 | a << 8 | a;
            }
        }
    }

    /// <summary>How much of the pixel centred at (x, y) from the top-left the shape covers, 0..1.</summary>
    public static float Coverage(Shape shape, int width, int height, float cornerRadius, float ringThickness, float x, float y)
    {
        var half = new Vector2(width / 2f, height / 2f);
        var polygon = Outline(shape);
        Span<Vector2> corners = stackalloc Vector2[polygon.Length];
        for (var i = 0; i < polygon.Length; i++) corners[i] = polygon[i] * half;
        return Math.Clamp(0.5f - Distance(shape, new Vector2(x, y) - half, half, cornerRadius, ringThickness, corners), 0f, 1f);
    }

    static Vector2[] Outline(Shape shape) => shape switch
    {
        Shape.Triangle => Triangle,
        Shape.Diamond => Diamond,
        Shape.Hexagon => Hexagon,
        Shape.Star => Star,
        _ => [],
    };

    // Signed distance in pixels from p (relative to the centre) to the outline: negative inside.
    static float Distance(Shape shape, Vector2 p, Vector2 half, float radius, float thickness, ReadOnlySpan<Vector2> polygon) => shape switch
    {
        Shape.RoundedRectangle => RoundedBox(p, half, Math.Clamp(radius, 0, Math.Min(half.X, half.Y))),
        Shape.Ellipse => Ellipse(p, half),
        Shape.Ring => Ring(p, half, thickness),
        Shape.Triangle or Shape.Diamond or Shape.Hexagon or Shape.Star => Polygon(p, polygon),
        _ => RoundedBox(p, half, 0),
    };

    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    // Close to the true distance near the outline, which is all anti-aliasing and a ring's stroke need.
    static float Ellipse(Vector2 p, Vector2 radii)
    {
        var k1 = (p / (radii * radii)).Length();
        if (k1 < 1e-6f) return -Math.Min(radii.X, radii.Y);
        var k0 = (p / radii).Length();
        return k0 * (k0 - 1f) / k1;
    }

    static float Ring(Vector2 p, Vector2 half, float thickness)
    {
        var outer = Ellipse(p, half);
        return Math.Max(outer, -(outer + thickness));
    }

    static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = Math.Min(d, b.LengthSquared());
            // Even-odd crossings of a ray to the right: works for any winding and for the star's dents.
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    // Five points, the first straight up; stretched so the side points touch the sides and the lower ones the bottom.
    static Vector2[] MakeStar(float inner)
    {
        var points = new Vector2[10];
        var bottom = MathF.Cos(MathF.PI / 5f);
        var side = MathF.Sin(2f * MathF.PI / 5f);
        for (var i = 0; i < 10; i++)
        {
            var angle = i * MathF.PI / 5f;
            var r = i % 2 == 0 ? 1f : inner;
            var y = -MathF.Cos(angle) * r;
            points[i] = new Vector2(MathF.Sin(angle) * r / side, (y + 1f) / (1f + bottom) * 2f - 1f);
        }
        return points;
    }
}
