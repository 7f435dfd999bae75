using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The board's pictures, drawn in code on first use and shared from then on. Every tile colour has its own
// silhouette as well as its hue (blue drop, green hexagon, purple diamond, red cushion ruby, yellow star), so the
// board still reads without colour. White pictures (bomb band, glow, shard, ray, twinkle, highlight) are meant
// to be tinted.
public static class GemArt
{
    public const int TileSize = 96;
    public const int PreviewSize = 32;
    public const int TrapSize = 64;

    const int ColourSlots = (int)ColorType.NEUTRAL + 1;

    static readonly Lazy<PixelImage>?[] tiles = PerColour(c => DrawTile(c, TileSize));
    static readonly Lazy<PixelImage>?[] previews = PerColour(c => DrawTile(c, PreviewSize));
    static readonly Lazy<PixelImage>?[] plainTiles = PerColour(c => DrawTile(c, TileSize, shaped: false));
    static readonly Lazy<PixelImage>?[] bombs = PerColour(c => DrawBomb(Hue(c)), withNeutral: false);
    static readonly Lazy<PixelImage> whiteBomb = new(() => DrawBomb(Colour.White));
    static readonly Lazy<PixelImage> rainbow = new(DrawRainbow);
    static readonly Lazy<PixelImage> glow = new(DrawGlow);
    static readonly Lazy<PixelImage> trap = new(DrawTrap);
    static readonly Lazy<PixelImage> highlight = new(DrawHighlight);
    static readonly Lazy<PixelImage> shard = new(DrawShard);
    static readonly Lazy<PixelImage> ray = new(DrawRay);
    static readonly Lazy<PixelImage> twinkle = new(DrawTwinkle);
    static readonly Lazy<PixelImage> banner = new(DrawBanner);

    // The display colour of a tile colour; white for neutral and anything that is not a tile colour.
    public static Colour Hue(ColorType color) => color switch
    {
        ColorType.BLUE => Colour.FromHex(0x2F86FF),
        ColorType.GREEN => Colour.FromHex(0x2FC25A),
        ColorType.PURPLE => Colour.FromHex(0xA347F5),
        ColorType.RED => Colour.FromHex(0xF0323C),
        ColorType.YELLOW => Colour.FromHex(0xFFC928),
        _ => Colour.White,
    };

    // The gem of a tile colour (grey stone for neutral, the rainbow tile for ANY).
    public static PixelImage Tile(ColorType color) => color == ColorType.ANY ? Rainbow : Slot(tiles, color).Value;

    // The gem of a tile colour cut in one shape for every colour, for players who turn the shapes off.
    public static PixelImage PlainTile(ColorType color) => color == ColorType.ANY ? Rainbow : Slot(plainTiles, color).Value;

    // The small picture of an upcoming colour: the tile's silhouette, flat.
    public static PixelImage Preview(ColorType color) => Slot(previews, color).Value;

    // A dark bomb with a band of the colour's hue; any colour that is not a tile colour gets a white band for tinting.
    public static PixelImage Bomb(ColorType color) =>
        color is >= ColorType.BLUE and <= ColorType.YELLOW ? bombs[(int)color]!.Value : whiteBomb.Value;

    // The rainbow tile: an octagonal prism with a facet of every hue.
    public static PixelImage Rainbow => rainbow.Value;

    // A soft white halo, brightest in the middle.
    public static PixelImage Glow => glow.Value;

    // A small jaw of steel teeth marking a trapped tile.
    public static PixelImage Trap => trap.Value;

    // A glowing rounded frame around a cell, open in the middle.
    public static PixelImage Highlight => highlight.Value;

    // A white splinter for bursts.
    public static PixelImage Shard => shard.Value;

    // A white streak pointing along +x, bright at its middle.
    public static PixelImage Ray => ray.Value;

    // A white four-pointed twinkle.
    public static PixelImage Twinkle => twinkle.Value;

    // A dark strip with gold edges that fades out at both ends, for banners across the screen.
    public static PixelImage Banner => banner.Value;

    static Lazy<PixelImage>?[] PerColour(Func<ColorType, PixelImage> draw, bool withNeutral = true)
    {
        var slots = new Lazy<PixelImage>?[ColourSlots];
        for (var c = ColorType.BLUE; c <= ColorType.YELLOW; c++) slots[(int)c] = Once(draw, c);
        if (withNeutral) slots[(int)ColorType.NEUTRAL] = Once(draw, ColorType.NEUTRAL);
        return slots;
    }

    static Lazy<PixelImage> Once(Func<ColorType, PixelImage> draw, ColorType color) => new(() => draw(color));

    static Lazy<PixelImage> Slot(Lazy<PixelImage>?[] slots, ColorType color) =>
        (uint)color < ColourSlots && slots[(int)color] is { } slot
            ? slot
            : throw new ArgumentOutOfRangeException(nameof(color), color, "not a tile colour");

    // Shapes as signed distances in picture units (the picture spans -1..1, y up), negative inside.
    static float Silhouette(ColorType color, Vector2 p) => color switch
    {
        ColorType.BLUE => UnevenCapsule(p - new Vector2(0, -0.3f), 0.6f, 0.1f, 1.08f),
        ColorType.GREEN => Hexagon(p, 0.74f) - 0.07f,
        ColorType.PURPLE => Rhombus(p, new Vector2(0.74f, 0.9f)) - 0.04f,
        ColorType.RED => RoundBox(p, new Vector2(0.8f, 0.78f), 0.26f),
        ColorType.YELLOW => Star5(p + new Vector2(0, 0.06f), 0.9f, 0.52f) - 0.05f,
        _ => Pentagon(new Vector2(p.X, -p.Y - 0.04f), 0.7f) - 0.1f,
    };

    static float PlainSilhouette(Vector2 p) => RoundBox(p, new Vector2(0.78f, 0.78f), 0.3f);

    // How deep the sloped rim of the cut runs in from the edge; the star's narrow arms take a shallow one.
    static float BevelOf(ColorType color) => color switch
    {
        ColorType.YELLOW => 0.15f,
        ColorType.PURPLE => 0.2f,
        _ => 0.24f,
    };

    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.55f, 0.85f));

    static PixelImage DrawTile(ColorType color, int size, bool shaped = true)
    {
        var hue = color == ColorType.NEUTRAL ? Colour.FromHex(0x9AA3AD) : Hue(color);
        Func<Vector2, float> sdf = shaped ? p => Silhouette(color, p) : p => PlainSilhouette(p);
        if (size < TileSize) return Paint(size, size, p => Flat(p, sdf, hue));
        var bevel = shaped ? BevelOf(color) : BevelOf(ColorType.NEUTRAL);
        return Paint(size, size, p => Gem(p, sdf, hue, bevel));
    }

    // A cut gem: a dark outline, a sloped rim lit from the upper left, a flat table and a glint.
    static Colour Gem(Vector2 p, Func<Vector2, float> sdf, Colour hue, float bevel)
    {
        var d = sdf(p);
        if (d > 0) return Colour.Clear;
        var depth = -d;
        const float rim = 0.055f;
        if (depth < rim) return Scale(hue, 0.38f);
        Colour c;
        if (depth < bevel)
        {
            var lit = Vector2.Dot(Gradient(sdf, p), Light);
            c = Shine(hue, 0.12f + 0.42f * lit);
        }
        else
        {
            c = Shine(hue, 0.05f + 0.16f * Vector2.Dot(p, Light));
            // A soft diagonal reflection across the table.
            var band = MathF.Abs(Vector2.Dot(p, new Vector2(0.7071f, 0.7071f)) + 0.12f);
            if (band < 0.08f) c = Colour.Lerp(c, Colour.White, 0.22f);
        }
        var g = Glint(p);
        return g > 0 ? Colour.Lerp(c, Colour.White, g) : c;
    }

    static Colour Flat(Vector2 p, Func<Vector2, float> sdf, Colour hue)
    {
        var d = sdf(p);
        if (d > 0) return Colour.Clear;
        if (d > -0.14f) return Scale(hue, 0.45f);
        var c = Shine(hue, 0.1f * Vector2.Dot(p, Light));
        return Ellipse(p, new Vector2(-0.28f, 0.32f), new Vector2(0.22f, 0.12f), 35f) ? Colour.Lerp(c, Colour.White, 0.6f) : c;
    }

    static float Glint(Vector2 p)
    {
        if (Ellipse(p, new Vector2(-0.3f, 0.36f), new Vector2(0.17f, 0.075f), 38f)) return 0.8f;
        if (Vector2.Distance(p, new Vector2(-0.06f, 0.5f)) < 0.045f) return 0.7f;
        return 0;
    }

    static PixelImage DrawBomb(Colour band)
    {
        var centre = new Vector2(0, -0.1f);
        const float radius = 0.74f;
        var body = Colour.FromHex(0x2B303B);
        var fuse = Colour.FromHex(0x8A6A45);
        Func<Vector2, float> sphere = p => Vector2.Distance(p, centre) - radius;
        return Paint(TileSize, TileSize, p =>
        {
            // The spark at the end of the fuse, drawn over everything.
            var sparkAt = new Vector2(0.5f, 0.86f);
            var spark = Star4(p - sparkAt, 0.16f, 0.05f);
            if (spark < 0) return Colour.Lerp(Colour.FromHex(0xFFE38A), Colour.White, Math.Clamp(-spark * 12f, 0, 1));
            var d = sphere(p);
            if (d <= 0)
            {
                if (d > -0.05f) return Colour.FromHex(0x11141A);
                var local = p - centre;
                var inBand = MathF.Abs(local.Y) < 0.17f;
                var lit = Vector2.Dot(Vector2.Normalize(local + new Vector2(0.0001f, 0)), Light) * MathF.Min(1, local.Length() / radius);
                var c = inBand ? Shine(band, 0.02f + 0.35f * lit) : Shine(body, 0.1f + 0.45f * lit);
                if (inBand && MathF.Abs(MathF.Abs(local.Y) - 0.17f) < 0.025f) c = Scale(band, 0.55f);
                if (Ellipse(p, new Vector2(-0.3f, 0.28f), new Vector2(0.16f, 0.08f), 40f)) c = Colour.Lerp(c, Colour.White, 0.7f);
                return c;
            }
            // The cap and the curling fuse above the body.
            if (RoundBox(p - new Vector2(0, 0.66f), new Vector2(0.16f, 0.09f), 0.03f) < 0) return Colour.FromHex(0x6D7480);
            var fuseDistance = MathF.Min(Segment(p, new Vector2(0, 0.7f), new Vector2(0.22f, 0.86f)),
                Segment(p, new Vector2(0.22f, 0.86f), sparkAt));
            if (fuseDistance < 0.045f) return fuseDistance < 0.028f ? fuse : Scale(fuse, 0.5f);
            var halo = Vector2.Distance(p, sparkAt);
            return halo < 0.26f ? Colour.FromHex(0xFFC84A).WithAlpha(0.55f * (1 - halo / 0.26f)) : Colour.Clear;
        });
    }

    static readonly Colour[] Spectrum =
    [
        Colour.FromHex(0xFF4040), Colour.FromHex(0xFF9A2E), Colour.FromHex(0xFFE03A), Colour.FromHex(0x52D860),
        Colour.FromHex(0x3AD6E0), Colour.FromHex(0x3F7BFF), Colour.FromHex(0x9A52FF), Colour.FromHex(0xF052C8),
    ];

    static PixelImage DrawRainbow()
    {
        Func<Vector2, float> sdf = p => Octagon(p, 0.84f) - 0.04f;
        return Paint(TileSize, TileSize, p =>
        {
            var d = sdf(p);
            if (d > 0) return Colour.Clear;
            if (d > -0.05f) return Colour.FromHex(0x2A2438);
            // Eight facets, one per hue, split like the spokes of a cut stone.
            var angle = MathF.Atan2(p.Y, p.X) + MathF.PI / 8;
            var sector = (int)MathF.Floor((angle < 0 ? angle + MathF.Tau : angle) / (MathF.Tau / 8)) % 8;
            var hue = Spectrum[sector];
            Colour c;
            if (d > -0.22f) c = Shine(hue, 0.05f + 0.4f * Vector2.Dot(Gradient(sdf, p), Light));
            else c = Colour.Lerp(hue, Colour.White, 0.45f + 0.15f * Vector2.Dot(p, Light));
            var core = Star4(p, 0.36f, 0.07f);
            if (core < 0) c = Colour.Lerp(c, Colour.White, Math.Clamp(0.6f - core * 6f, 0, 1));
            var g = Glint(p);
            return g > 0 ? Colour.Lerp(c, Colour.White, g) : c;
        });
    }

    static PixelImage DrawGlow() => Paint(TileSize, TileSize, p =>
    {
        var r = p.Length();
        if (r >= 1) return Colour.Clear;
        var a = (1 - r) * (1 - r);
        return Colour.White.WithAlpha(MathF.Min(1, a * 1.15f));
    });

    static PixelImage DrawTrap()
    {
        var steel = Colour.FromHex(0xD9DEE5);
        var iron = Colour.FromHex(0x4A505A);
        var outline = Colour.FromHex(0x16181D);
        return Paint(TrapSize, TrapSize, p =>
        {
            var m = TrapPart(p);
            if (m == 1) return Shine(iron, 0.25f * Vector2.Dot(p, Light));
            if (m == 2) return Shine(steel, 0.2f * Vector2.Dot(p, Light));
            // A dark outline wherever a part lies close by, so the mark reads on any gem.
            const float o = 0.09f;
            for (var k = 0; k < 8; k++)
            {
                var (s, c) = MathF.SinCos(k * MathF.PI / 4);
                if (TrapPart(p + new Vector2(c, s) * o) != 0) return outline;
            }
            return Colour.Clear;
        });
    }

    // 1: the iron ring, 2: a tooth; the top jaw's teeth point down, the bottom jaw's up, interlocking.
    static int TrapPart(Vector2 p)
    {
        var r = p.Length();
        if (r is > 0.66f and < 0.84f) return 1;
        if (r >= 0.66f) return 0;
        const float period = 0.36f;
        var phase = p.X / period;
        var top = 0.08f + 0.5f * MathF.Abs(phase - MathF.Round(phase)) * 2f;
        if (p.Y > top) return 2;
        var shifted = phase + 0.5f;
        var bottom = -0.08f - 0.5f * MathF.Abs(shifted - MathF.Round(shifted)) * 2f;
        return p.Y < bottom ? 2 : 0;
    }

    static PixelImage DrawHighlight()
    {
        var warm = Colour.FromHex(0xFFF4D6);
        return Paint(TileSize, TileSize, p =>
        {
            var d = RoundBox(p, new Vector2(0.82f, 0.82f), 0.2f);
            var edge = MathF.Abs(d);
            if (edge < 0.05f) return warm;
            if (d > 0) return d < 0.16f ? warm.WithAlpha(0.5f * (1 - d / 0.16f)) : Colour.Clear;
            return warm.WithAlpha(edge < 0.14f ? 0.35f * (1 - (edge - 0.05f) / 0.09f) + 0.1f : 0.1f);
        });
    }

    static PixelImage DrawShard() => Paint(24, 24, p =>
    {
        // A kite, longer one way, so spinning shards flicker.
        var d = Rhombus(p, new Vector2(0.5f, 0.92f));
        if (d > 0) return Colour.Clear;
        return p.X < 0 ? Colour.White : Colour.FromHex(0xDDE3EA);
    });

    static PixelImage DrawRay() => Paint(64, 16, p =>
    {
        var across = MathF.Abs(p.Y);
        var along = 1 - MathF.Abs(p.X);
        var width = 0.15f + 0.85f * along;
        if (across >= width) return Colour.Clear;
        var a = along * (1 - across / width);
        return Colour.White.WithAlpha(MathF.Min(1, a * 1.6f));
    });

    static PixelImage DrawTwinkle() => Paint(64, 64, p =>
    {
        var d = Star4(p, 0.95f, 0.12f);
        var r = p.Length();
        var halo = r < 0.5f ? 0.45f * (1 - r / 0.5f) : 0;
        if (d < 0) return Colour.White.WithAlpha(MathF.Min(1, 0.7f + 0.3f * (1 - r)));
        return Colour.White.WithAlpha(halo);
    });

    static PixelImage DrawBanner()
    {
        var dark = Colour.FromHex(0x141B26);
        var gold = Palette.Gold;
        return Paint(256, 64, p =>
        {
            // Fades in from both ends so the strip has no hard sides across the screen.
            var fade = Math.Clamp((1 - MathF.Abs(p.X)) / 0.35f, 0, 1);
            var across = MathF.Abs(p.Y);
            if (across > 0.92f) return Colour.Clear;
            var c = across > 0.8f ? gold : Colour.Lerp(dark, Palette.SlateLight, 0.35f * (1 - across));
            return c.WithAlpha(fade);
        });
    }

    // A pixel whose four quarter samples agree takes their mean; one on an edge averages 4 × 4 samples instead,
    // which smooths every edge a shader draws at a quarter of the cost of sampling every pixel finely.
    static PixelImage Paint(int width, int height, Func<Vector2, Colour> shader)
    {
        var image = new PixelImage(width, height);
        Span<Vector4> quarters = stackalloc Vector4[4];
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            for (var q = 0; q < 4; q++) quarters[q] = Sample(shader, x + 0.25f + 0.5f * (q & 1), y + 0.25f + 0.5f * (q >> 1), width, height);
            var sum = quarters[0] + quarters[1] + quarters[2] + quarters[3];
            var mean = sum / 4;
            var agree = true;
            for (var q = 0; q < 4 && agree; q++) agree = Vector4.Abs(quarters[q] - mean) is { X: < Tolerance, Y: < Tolerance, Z: < Tolerance, W: < Tolerance };
            if (!agree)
            {
                const int n = 4;
                sum = Vector4.Zero;
                for (var sy = 0; sy < n; sy++)
                for (var sx = 0; sx < n; sx++)
                    sum += Sample(shader, x + (sx + 0.5f) / n, y + (sy + 0.5f) / n, width, height);
                mean = sum / (n * n);
            }
            image.SetPixel(x, y, mean.W <= 0 ? Colour.Clear : new Colour(mean.X / mean.W, mean.Y / mean.W, mean.Z / mean.W, mean.W));
        }
        image.MarkChanged();
        return image;
    }

    const float Tolerance = 1f / 128;

    // The shader's colour at a point of the picture (in pixels from its top-left), premultiplied.
    static Vector4 Sample(Func<Vector2, Colour> shader, float px, float py, int width, int height)
    {
        var c = shader(new Vector2(px / width * 2 - 1, 1 - py / height * 2));
        return new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
    }

    static Colour Scale(Colour c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    // Positive amounts brighten towards white, negative ones darken.
    static Colour Shine(Colour c, float amount) =>
        amount >= 0 ? Colour.Lerp(c, Colour.White.WithAlpha(c.A), MathF.Min(amount, 1)) : Scale(c, 1 + MathF.Max(amount, -1));

    static Vector2 Gradient(Func<Vector2, float> sdf, Vector2 p)
    {
        const float e = 0.01f;
        var g = new Vector2(sdf(p + new Vector2(e, 0)) - sdf(p - new Vector2(e, 0)), sdf(p + new Vector2(0, e)) - sdf(p - new Vector2(0, e)));
        return g.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(g);
    }

    static bool Ellipse(Vector2 p, Vector2 centre, Vector2 radii, float degrees)
    {
        var (s, c) = MathF.SinCos(-degrees * MathF.PI / 180);
        var q = p - centre;
        q = new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c) / radii;
        return q.LengthSquared() < 1;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0, 1);
        return (pa - ba * h).Length();
    }

    static float Sign(float v) => v < 0 ? -1 : v > 0 ? 1 : 0;

    // The hull of a circle of radius r1 at the origin and one of r2 at (0, h): a drop with its tip up.
    static float UnevenCapsule(Vector2 p, float r1, float r2, float h)
    {
        p.X = MathF.Abs(p.X);
        var b = (r1 - r2) / h;
        var a = MathF.Sqrt(1 - b * b);
        var k = Vector2.Dot(p, new Vector2(-b, a));
        if (k < 0) return p.Length() - r1;
        if (k > a * h) return (p - new Vector2(0, h)).Length() - r2;
        return Vector2.Dot(p, new Vector2(a, b)) - r1;
    }

    static float Hexagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.866025404f, 0.5f, 0.577350269f);
        p = Vector2.Abs(p);
        var kxy = new Vector2(k.X, k.Y);
        p -= 2 * MathF.Min(Vector2.Dot(kxy, p), 0) * kxy;
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * Sign(p.Y);
    }

    static float Pentagon(Vector2 p, float r)
    {
        var k = new Vector3(0.809016994f, 0.587785252f, 0.726542528f);
        p.X = MathF.Abs(p.X);
        var left = new Vector2(-k.X, k.Y);
        var right = new Vector2(k.X, k.Y);
        p -= 2 * MathF.Min(Vector2.Dot(left, p), 0) * left;
        p -= 2 * MathF.Min(Vector2.Dot(right, p), 0) * right;
        p -= new Vector2(Math.Clamp(p.X, -r * k.Z, r * k.Z), r);
        return p.Length() * Sign(p.Y);
    }

    static float Octagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.9238795325f, 0.3826834323f, 0.4142135623f);
        p = Vector2.Abs(p);
        var a = new Vector2(k.X, k.Y);
        var b = new Vector2(-k.X, k.Y);
        p -= 2 * MathF.Min(Vector2.Dot(a, p), 0) * a;
        p -= 2 * MathF.Min(Vector2.Dot(b, p), 0) * b;
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * Sign(p.Y);
    }

    static float Rhombus(Vector2 p, Vector2 b)
    {
        p = Vector2.Abs(p);
        var q = b - 2 * p;
        var h = Math.Clamp((q.X * b.X - q.Y * b.Y) / Vector2.Dot(b, b), -1, 1);
        var d = (p - 0.5f * b * new Vector2(1 - h, 1 + h)).Length();
        return d * Sign(p.X * b.Y + p.Y * b.X - b.X * b.Y);
    }

    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    // A five-pointed star, one point up; rf sets how deep the notches between the points go.
    static float Star5(Vector2 p, float r, float rf)
    {
        var k1 = new Vector2(0.809016994375f, -0.587785252292f);
        var k2 = new Vector2(-k1.X, k1.Y);
        p.X = MathF.Abs(p.X);
        p -= 2 * MathF.Max(Vector2.Dot(k1, p), 0) * k1;
        p -= 2 * MathF.Max(Vector2.Dot(k2, p), 0) * k2;
        p.X = MathF.Abs(p.X);
        p.Y -= r;
        var ba = rf * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(p, ba) / Vector2.Dot(ba, ba), 0, r);
        return (p - ba * h).Length() * Sign(p.Y * ba.X - p.X * ba.Y);
    }

    // A four-pointed twinkle: the points reach r, the waist is w wide. Not an exact distance, but its sign is.
    static float Star4(Vector2 p, float r, float w)
    {
        var q = Vector2.Abs(p) / r;
        var bulge = w / r;
        // The concave outline x^k + y^k = 1 with k below 1 pinches the sides in between the points.
        const float k = 0.5f;
        var f = MathF.Pow(q.X, k) + MathF.Pow(q.Y, k) - 1;
        return MathF.Min(f, q.Length() - bulge) * r;
    }
}
