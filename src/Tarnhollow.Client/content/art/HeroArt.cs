using System.Collections.Concurrent;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The hero portraits of the cards and the collection, drawn in code on first use and shared: a rounded badge in the
// hero's colour framing the hero's own bust (its headgear, emblem and shades come from its number).
public static class HeroArt
{
    public const int PortraitSize = 128;

    // Worlds on several threads (the balance lab) share the pictures.
    static readonly ConcurrentDictionary<(int id, ColorType colour), PixelImage> portraits = [];

    public static PixelImage Portrait(int commanderID, ColorType colour)
    {
        return portraits.GetOrAdd((commanderID, colour), static key => Draw(key.id, GemArt.Hue(key.colour)));
    }

    static PixelImage Draw(int id, Colour hue)
    {
        var deep = Scale(hue, 0.32f);
        return Paint(p =>
        {
            var badge = RoundBox(p, new Vector2(0.94f, 0.94f), 0.24f);
            if (badge > 0) return Colour.Clear;
            if (badge > -0.06f) return deep;
            return HeroFigure.At(p, id, hue);
        });
    }

    // Four samples a pixel smooth the edges.
    internal static PixelImage Paint(Func<Vector2, Colour> shader)
    {
        const int size = PortraitSize;
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var sum = Vector4.Zero;
            for (var q = 0; q < 4; q++)
            {
                var sx = x + 0.25f + 0.5f * (q & 1);
                var sy = y + 0.25f + 0.5f * (q >> 1);
                var c = shader(new Vector2(sx / size * 2 - 1, 1 - sy / size * 2));
                sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            }
            var mean = sum / 4;
            image.SetPixel(x, y, mean.W <= 0 ? Colour.Clear : new Colour(mean.X / mean.W, mean.Y / mean.W, mean.Z / mean.W, mean.W));
        }
        image.MarkChanged();
        return image;
    }

    static Colour Scale(Colour c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
