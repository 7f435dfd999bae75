using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// A hero's bust, painted point by point: a field in the hero's colour, the shoulders of its garment with an emblem
// on the chest, a head with eyes, and the headgear that gives the hero its silhouette. Every hero number picks its
// own headgear, emblem and shades of its colour, so two heroes of one colour never look alike.
static class HeroFigure
{
    public enum Headgear { WaveHood, ThornCrown, PointedHat, HornedHelm, Halo, GreatHelm, FlowerCirclet, BeakedCowl, FlameTuft, WideBrim }

    public enum Emblem { Drop, Leaf, Moon, Flame, Sun, Snowflake, Sprout, Eye, Spark, Diamond }

    public readonly record struct Look(Headgear Headgear, Emblem Emblem, float Field, float Garment, bool Pauldrons, float Skin);

    // Heroes 1 to 12 by number; numbers past the list take looks round again, shifted so neighbours differ.
    static readonly Look[] Looks =
    [
        new(Headgear.WaveHood, Emblem.Drop, 0.75f, 0.55f, false, 0.86f),
        new(Headgear.ThornCrown, Emblem.Leaf, 0.7f, 0.42f, false, 0.78f),
        new(Headgear.PointedHat, Emblem.Moon, 0.8f, 0.38f, false, 0.9f),
        new(Headgear.HornedHelm, Emblem.Flame, 0.7f, 0.5f, true, 0.7f),
        new(Headgear.Halo, Emblem.Sun, 0.75f, 0.6f, false, 0.88f),
        new(Headgear.Halo, Emblem.Sun, 0.85f, 0.55f, false, 0.92f),
        new(Headgear.GreatHelm, Emblem.Snowflake, 0.6f, 0.7f, true, 0.8f),
        new(Headgear.FlowerCirclet, Emblem.Sprout, 0.85f, 0.35f, false, 0.74f),
        new(Headgear.HornedHelm, Emblem.Flame, 0.6f, 0.45f, true, 0.66f),
        new(Headgear.BeakedCowl, Emblem.Eye, 0.55f, 0.3f, false, 0.82f),
        new(Headgear.FlameTuft, Emblem.Spark, 0.8f, 0.4f, true, 0.84f),
        new(Headgear.WideBrim, Emblem.Diamond, 0.7f, 0.5f, false, 0.76f),
    ];

    public static Look LookOf(int id) => Looks[((id - 1) % Looks.Length + Looks.Length) % Looks.Length];

    static readonly Colour Ink = Colour.FromHex(0x141A22);
    static readonly Colour Cream = Colour.FromHex(0xF4EEDC);
    static readonly Colour Gold = Colour.FromHex(0xF2C14E);
    static readonly Colour Steel = Colour.FromHex(0xA7B0BC);
    static readonly Colour SkinLight = Colour.FromHex(0xF1CFAE);
    static readonly Colour SkinDark = Colour.FromHex(0x8A5A3C);

    /// <summary>The colour at <paramref name="p"/> (-1..1, y up) of hero <paramref name="id"/>'s bust on its field.</summary>
    public static Colour At(Vector2 p, int id, Colour hue)
    {
        var look = LookOf(id);
        var garment = Scale(hue, look.Garment);
        var trim = Colour.Lerp(hue, Cream, 0.55f);
        var skin = Colour.Lerp(SkinDark, SkinLight, look.Skin);

        // Headgear in front of the head, the head in front of the shoulders.
        if (HeadgearAt(p, look.Headgear, hue, garment, trim) is { } worn) return worn;

        var head = Ellipse(p, new Vector2(0f, 0.08f), new Vector2(0.26f, 0.31f));
        if (head < 0f)
        {
            if (head > -0.03f) return Ink;
            var eye = MathF.Min(Vector2.Distance(p, new Vector2(-0.1f, 0.1f)), Vector2.Distance(p, new Vector2(0.1f, 0.1f)));
            if (eye < 0.04f) return Ink;
            // Lit from the upper left.
            return Scale(skin, 1.05f - 0.25f * (p.X + 0.26f) / 0.52f);
        }

        var neck = MathF.Abs(p.X) < 0.1f && p.Y > -0.35f && p.Y < -0.1f;
        if (neck) return Scale(skin, 0.8f);

        var shoulders = Ellipse(p, new Vector2(0f, -1.02f), new Vector2(0.78f, 0.66f));
        if (look.Pauldrons)
        {
            var pad = MathF.Min(Vector2.Distance(p, new Vector2(-0.56f, -0.5f)), Vector2.Distance(p, new Vector2(0.56f, -0.5f))) - 0.2f;
            if (pad < 0f) return pad > -0.03f ? Ink : Scale(Colour.Lerp(Steel, hue, 0.25f), 0.85f + 0.35f * (p.Y + 0.7f));
        }
        if (shoulders < 0f)
        {
            if (shoulders > -0.03f) return Ink;
            if (EmblemAt(p - new Vector2(0f, -0.68f), look.Emblem) is { } mark) return mark ? Gold : Scale(Gold, 0.6f);
            // The collar: a band of trim where the garment meets the neck.
            if (Ellipse(p, new Vector2(0f, -0.38f), new Vector2(0.22f, 0.1f)) < 0f) return trim;
            return Scale(garment, 0.9f + 0.25f * (p.Y + 1f));
        }

        // The field: the hero's colour, brighter behind the head.
        var glow = 1f - Math.Clamp(Vector2.Distance(p, new Vector2(0f, 0.15f)), 0f, 1.2f) / 1.2f;
        return Scale(hue, look.Field + 0.35f * glow);
    }

    static Colour? HeadgearAt(Vector2 p, Headgear headgear, Colour hue, Colour garment, Colour trim)
    {
        switch (headgear)
        {
            case Headgear.WaveHood:
            {
                // A hood round the face, its crest curling over like a wave.
                var hood = Ellipse(p, new Vector2(0f, 0.12f), new Vector2(0.38f, 0.44f));
                var face = Ellipse(p, new Vector2(0f, 0.04f), new Vector2(0.22f, 0.26f));
                var crest = Vector2.Distance(p, new Vector2(0.14f, 0.56f)) < 0.14f && Vector2.Distance(p, new Vector2(0.2f, 0.5f)) > 0.08f;
                if (crest || (hood < 0f && face > 0f)) return hood > -0.03f && !crest ? Ink : Scale(garment, 1.1f + 0.3f * p.Y);
                return null;
            }
            case Headgear.ThornCrown:
            {
                // A band with five thorns rising from it.
                if (p.Y > 0.28f && p.Y < 0.36f && MathF.Abs(p.X) < 0.27f) return Scale(garment, 0.8f);
                var spike = Thorn(p, 0.36f, 0.2f, 5, 0.27f);
                return spike ? Scale(trim, 0.8f) : null;
            }
            case Headgear.PointedHat:
            {
                // A tall cone leaning to one side over a brim.
                if (MathF.Abs(p.Y - 0.32f) < 0.04f && MathF.Abs(p.X) < 0.42f) return Ink;
                var t = (p.Y - 0.32f) / 0.62f;
                var lean = 0.18f * t * t;
                if (t > 0f && t < 1f && MathF.Abs(p.X - lean) < 0.26f * (1f - t)) return Scale(garment, 1f + 0.3f * (p.X < lean ? 1 : 0));
                return null;
            }
            case Headgear.HornedHelm:
            {
                // A dome helm with two horns curving up and out.
                var dome = Ellipse(p, new Vector2(0f, 0.22f), new Vector2(0.3f, 0.22f));
                if (dome < 0f && p.Y > 0.18f) return dome > -0.03f ? Ink : Colour.Lerp(Colour.FromHex(0x8C96A3), Cream, 0.3f + 0.5f * (p.Y - 0.18f));
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var q = new Vector2(p.X * side, p.Y);
                    var arc = MathF.Abs(Vector2.Distance(q, new Vector2(0.2f, 0.5f)) - 0.2f);
                    if (arc < 0.045f + 0.02f * (0.4f - q.Y) && q.X > 0.24f && q.Y > 0.25f) return Cream;
                }
                return null;
            }
            case Headgear.Halo:
            {
                // A ring of light above the head with short rays.
                var r = Ellipse(p, new Vector2(0f, 0.5f), new Vector2(0.3f, 0.09f));
                if (MathF.Abs(r) < 0.04f) return Gold;
                var around = p - new Vector2(0f, 0.1f);
                var ray = MathF.Abs(MathF.Cos(MathF.Atan2(around.Y, around.X) * 6f)) > 0.93f;
                var d = around.Length();
                return ray && d > 0.46f && d < 0.56f && around.Y > -0.1f ? Scale(Gold, 1.1f) : null;
            }
            case Headgear.GreatHelm:
            {
                // A flat-topped helm covering the head, with a dark eye slit.
                var box = Box(p, new Vector2(0f, 0.12f), new Vector2(0.3f, 0.36f), 0.08f);
                if (box >= 0f) return null;
                if (box > -0.03f) return Ink;
                if (MathF.Abs(p.Y - 0.12f) < 0.035f && MathF.Abs(p.X) < 0.2f) return Ink;
                if (MathF.Abs(p.X) < 0.025f && p.Y < 0.1f) return Scale(hue, 0.5f);
                return Colour.Lerp(Colour.FromHex(0x9AA4B0), Cream, 0.25f + 0.4f * (0.3f - p.X) / 0.6f);
            }
            case Headgear.FlowerCirclet:
            {
                // Long hair falling to the shoulders, with flowers along a band.
                for (var i = -2; i <= 2; i++)
                {
                    var flower = new Vector2(i * 0.12f, 0.34f + 0.02f * MathF.Abs(i));
                    var d = Vector2.Distance(p, flower);
                    if (d < 0.035f) return Gold;
                    if (d < 0.065f) return Colour.Lerp(hue, Cream, 0.7f);
                }
                var hair = Ellipse(p, new Vector2(0f, 0.02f), new Vector2(0.36f, 0.46f));
                var face = Ellipse(p, new Vector2(0f, 0.02f), new Vector2(0.22f, 0.28f));
                return hair < 0f && face > 0f && p.Y > -0.44f ? Scale(Colour.FromHex(0x6B4A2E), 1f + 0.3f * p.Y) : null;
            }
            case Headgear.BeakedCowl:
            {
                // A deep cowl that comes to a beak over the brow; only the eyes show in its shadow.
                var cowl = Ellipse(p, new Vector2(0f, 0.1f), new Vector2(0.36f, 0.42f));
                var beak = p.Y > 0.05f && p.Y < 0.55f && MathF.Abs(p.X) < 0.3f * (0.55f - p.Y) / 0.5f && p.Y > 0.3f;
                if (cowl >= 0f && !beak) return null;
                var eye = MathF.Min(Vector2.Distance(p, new Vector2(-0.1f, 0.08f)), Vector2.Distance(p, new Vector2(0.1f, 0.08f)));
                if (eye < 0.04f) return Gold;
                var shadow = Ellipse(p, new Vector2(0f, 0.02f), new Vector2(0.2f, 0.22f)) < 0f;
                if (shadow) return Ink;
                return cowl > -0.03f && !beak ? Ink : Scale(garment, 1.2f + 0.3f * p.Y);
            }
            case Headgear.FlameTuft:
            {
                // Spiky hair rising like a candle flame.
                var t = (p.Y - 0.22f) / 0.5f;
                if (t < 0f || t > 1f) return null;
                var wobble = 0.05f * MathF.Sin(p.Y * 18f);
                var width = 0.28f * (1f - t) * (1f - t) + 0.02f;
                return MathF.Abs(p.X - wobble) < width ? Colour.Lerp(Gold, Colour.FromHex(0xE0462E), t) : null;
            }
            case Headgear.WideBrim:
            {
                // A broad-brimmed hat with a low crown and a band of trim.
                if (Ellipse(p, new Vector2(0f, 0.3f), new Vector2(0.6f, 0.08f)) < 0f) return Scale(garment, 0.85f);
                var crown = Box(p, new Vector2(0f, 0.45f), new Vector2(0.24f, 0.15f), 0.06f);
                if (crown >= 0f) return null;
                return MathF.Abs(p.Y - 0.36f) < 0.035f ? trim : Scale(garment, 1.05f);
            }
            default:
                return null;
        }
    }

    // Thorns: `count` triangles standing on a band at `baseY`, `height` tall, spread over ±`half`.
    static bool Thorn(Vector2 p, float baseY, float height, int count, float half)
    {
        if (p.Y < baseY || p.Y > baseY + height) return false;
        var step = 2f * half / (count - 1);
        var nearest = MathF.Round((p.X + half) / step) * step - half;
        if (MathF.Abs(nearest) > half + 0.001f) return false;
        var tall = MathF.Abs(nearest) < 0.01f ? height : height * 0.75f;
        return MathF.Abs(p.X - nearest) < 0.05f * (1f - (p.Y - baseY) / tall);
    }

    // True for the emblem's light part, false for its shadow, null outside; `q` is relative to its centre.
    static bool? EmblemAt(Vector2 q, Emblem emblem)
    {
        const float size = 0.13f;
        var r = q.Length();
        var angle = MathF.Atan2(q.Y, q.X);
        var inside = emblem switch
        {
            Emblem.Drop => Vector2.Distance(q, new Vector2(0f, -0.03f)) < 0.08f || (q.Y > -0.03f && q.Y < size && MathF.Abs(q.X) < 0.08f * (size - q.Y) / (size + 0.03f)),
            Emblem.Leaf => Vector2.Distance(q, new Vector2(-0.07f, 0.07f)) < size && Vector2.Distance(q, new Vector2(0.07f, -0.07f)) < size,
            Emblem.Moon => r < size && Vector2.Distance(q, new Vector2(0.06f, 0.04f)) > size * 0.8f,
            Emblem.Flame => q.Y > -size && q.Y < size && MathF.Abs(q.X + 0.03f * MathF.Sin(q.Y * 30f)) < 0.1f * (size - q.Y) / (2f * size) + 0.01f,
            Emblem.Sun => r < 0.06f || (r < size && MathF.Abs(MathF.Cos(angle * 4f)) > 0.85f),
            Emblem.Snowflake => r < size && (MathF.Abs(MathF.Sin(angle * 3f)) < 0.25f / MathF.Max(r / size * 4f, 1f) || r < 0.03f),
            Emblem.Sprout => Vector2.Distance(q, new Vector2(0f, 0.06f)) < 0.045f || Vector2.Distance(q, new Vector2(-0.07f, -0.04f)) < 0.045f
                || Vector2.Distance(q, new Vector2(0.07f, -0.04f)) < 0.045f,
            Emblem.Eye => Ellipse(q, Vector2.Zero, new Vector2(size, 0.06f)) < 0f,
            Emblem.Spark => MathF.Abs(q.X) * MathF.Abs(q.Y) < 0.0012f && r < size,
            Emblem.Diamond => MathF.Abs(q.X) + MathF.Abs(q.Y) < size,
            _ => false,
        };
        if (!inside) return null;
        if (emblem == Emblem.Eye && r < 0.035f) return false;
        // Lit from the upper left: the lower right half is in shadow.
        return q.X - q.Y < 0.02f;
    }

    // Signed distance (roughly, in units of the picture) of an ellipse: below 0 inside.
    static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    static Colour Scale(Colour c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
