using System.Collections.Concurrent;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The collection's hero portraits, drawn in code on first use and shared: a rounded badge in the hero's colour with
// a pale emblem of its own. The number of the emblem's points, its twist, its inner figure and the ring of studs come
// from the hero's number, so two heroes of one colour never look alike.
public static class HeroArt
{
    public const int PortraitSize = 128;

    // Worlds on several threads (the balance lab) share the pictures.
    static readonly ConcurrentDictionary<(int id, ColorType colour), PixelImage> portraits = [];
    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));

    public static PixelImage Portrait(int commanderID, ColorType colour)
    {
        return portraits.GetOrAdd((commanderID, colour), static key => Draw(key.id, GemArt.Hue(key.colour)));
    }

    static PixelImage Draw(int id, Colour hue)
    {
        var points = 3 + Mod(id, 5);
        var inner = Mod(id, 3);
        var studs = 6 + 2 * Mod(id, 4);
        var twist = id * 0.37f;
        var cream = Colour.FromHex(0xF4EEDC);
        var shade = Colour.FromHex(0xB3A88E);
        var deep = Scale(hue, 0.32f);
        return Paint(p =>
        {
            var badge = RoundBox(p, new Vector2(0.94f, 0.94f), 0.24f);
            if (badge > 0) return Colour.Clear;
            if (badge > -0.06f) return deep;
            var r = p.Length();
            var angle = MathF.Atan2(p.Y, p.X) + twist;

            // The star of the hero's number of points, lit from the upper left.
            var sector = MathF.Tau / points;
            var a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2) / (sector / 2);
            var starEdge = 0.3f + 0.38f * (1 - a) * (1 - a);
            if (r < starEdge)
            {
                var figure = inner switch
                {
                    0 => MathF.Abs(r - 0.17f) < 0.045f,
                    1 => r < 0.12f,
                    _ => r > 0.09f && r < 0.16f,
                };
                if (figure) return deep;
                if (starEdge - r < 0.035f) return shade;
                var lit = 0.5f + 0.5f * Vector2.Dot(p / MathF.Max(r, 0.001f), Light);
                return Colour.Lerp(shade, cream, lit);
            }

            // A ring of studs, then the badge's field, lighter towards the top.
            if (MathF.Abs(r - 0.8f) < 0.07f)
            {
                var step = MathF.Tau / studs;
                var nearest = MathF.Round(angle / step) * step;
                var stud = new Vector2(MathF.Cos(nearest - twist), MathF.Sin(nearest - twist)) * 0.8f;
                if (Vector2.Distance(p, stud) < 0.055f) return cream;
            }
            if (MathF.Abs(r - 0.72f) < 0.012f) return Scale(hue, 0.6f);
            return Scale(hue, 0.7f + 0.25f * p.Y - 0.15f * r);
        });
    }

    // Four samples a pixel smooth the edges.
    static PixelImage Paint(Func<Vector2, Colour> shader)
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

    static int Mod(int value, int by) => ((value % by) + by) % by;

    static Colour Scale(Colour c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
