/*
 * Paints card and icon pictures from per-point shader functions, in which the first matching
 * return wins, so the order of the tests is the layering from front to back. Card faces depend on
 * a portrait and are cached per portrait, passing through PaintFace, Sample and Texel; the other
 * pictures take no input and sit in lazy fields. RoundBox supplies the signed distances behind the
 * rounded outlines. Callers receive the shared instances, so changing the pixels of one changes it
 * for every holder.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The hero collection's pictures, painted on first use and shared: the large card's face around a hero portrait and
// its back, the padlock of the lock toggle and the three materials' icons. Worlds on other threads may share them.
public static class CollectionArt
{
    public const int CardWidth = 288;
    public const int CardHeight = 384;
    public const int IconSize = 64;

    /// <summary>
    /// Keyed by portrait instance, without keeping that portrait alive. Repainting a portrait in
    /// place doesn't refresh its face. Threads racing on a new portrait may both paint, but only
    /// one result is kept.
    /// </summary>
    static readonly ConditionalWeakTable<PixelImage, PixelImage> faces = [];
    static readonly Colour Cream = Colour.FromHex(0xF4EEDC);
    static readonly Colour Rim = Colour.FromHex(0xC99A3A);

    static readonly Lazy<PixelImage> back = new(PaintBack);
    static readonly Lazy<PixelImage> padlock = new(PaintPadlock);
    static readonly Lazy<PixelImage> rootbeer = new(PaintRootbeer);
    static readonly Lazy<PixelImage> hamburger = new(PaintHamburger);
    static readonly Lazy<PixelImage> noodles = new(PaintNoodles);

    /// <summary>A card with a gold rim, the portrait in its upper part and a plate below it.</summary>
    public static PixelImage CardFace(PixelImage portrait) => faces.GetValue(portrait, PaintFace);

    public static PixelImage CardBack => back.Value;
    public static PixelImage Padlock => padlock.Value;
    public static PixelImage Rootbeer => rootbeer.Value;
    public static PixelImage Hamburger => hamburger.Value;
    public static PixelImage Noodles => noodles.Value;

    static PixelImage PaintFace(PixelImage portrait)
    {
        // Stretching y by 384 / 288 = 4/3 gives both axes the same unit, so corners and gems keep
        // their proportions; q.Y then runs to about ±1.33.
        var aspect = new Vector2(1f, (float)CardHeight / CardWidth);
        return ProceduralPicture.Paint(CardWidth, CardHeight, p =>
        {
            var q = p * aspect;
            var card = RoundBox(q, aspect - new Vector2(0.02f), 0.14f);
            if (card > 0) return Colour.Clear;
            // The distance is negative inside: the rim takes the outer 0.05, and a dark line the
            // next 0.02.
            if (card > -0.05f) return Rim;
            if (card > -0.07f) return Palette.Night;
            // The portrait's square a little above the middle, three gems on a line below it.
            var window = new Vector2(q.X / 0.82f, (q.Y - 0.2f) / 0.82f);
            // Sample clamps to the picture's edge, so without this test the border pixels would
            // smear across the card.
            if (MathF.Abs(window.X) <= 1 && MathF.Abs(window.Y) <= 1)
            {
                var c = Sample(portrait, window);
                // Blending by the portrait's alpha keeps the card opaque; almost clear points fall
                // through to the plate's gradient.
                if (c.A > 0.02f) return Colour.Lerp(Palette.SlateLight, c with { A = 1 }, c.A);
            }
            for (var gem = -1; gem <= 1; gem++)
            {
                // The sum of the absolute offsets makes a diamond. Gems come before the line so
                // that they cover it.
                var d = MathF.Abs(q.X - gem * 0.3f) + MathF.Abs(q.Y + 0.95f);
                if (d < 0.09f) return Colour.Lerp(Rim, Cream, 0.5f + 2.5f * (q.Y + 0.95f));
            }
            if (MathF.Abs(q.Y + 0.95f) < 0.012f && MathF.Abs(q.X) < 0.75f) return Rim;
            return Colour.Lerp(Palette.SlateLight, Palette.Slate, 0.5f - 0.35f * q.Y);
        });
    }

    // A gold lattice on slate around a ring.
    static PixelImage PaintBack() => ProceduralPicture.Paint(CardWidth, CardHeight, p =>
    {
        var aspect = new Vector2(1f, (float)CardHeight / CardWidth);
        var q = p * aspect;
        var card = RoundBox(q, aspect - new Vector2(0.02f), 0.14f);
        if (card > 0) return Colour.Clear;
        if (card > -0.05f) return Rim;
        var r = q.Length();
        // The ring spans radii 0.37 to 0.47 and the disc ends at 0.3, so the lattice shows in the
        // gap between them.
        if (MathF.Abs(r - 0.42f) < 0.05f) return Rim;
        if (r < 0.3f) return Colour.Lerp(Rim, Cream, 0.5f + 0.5f * q.Y / 0.3f);
        // Each diagonal repeats whenever x + y or x - y changes by 1/3, and a line fills 12% of
        // that period.
        var lattice = MathF.Abs(Frac((q.X + q.Y) * 3f) - 0.5f) < 0.06f || MathF.Abs(Frac((q.X - q.Y) * 3f) - 0.5f) < 0.06f;
        return lattice ? Rim.WithAlpha(1) * new Colour(0.75f, 0.75f, 0.75f) : Palette.Slate;
    });

    // White, so the image that shows it tints it.
    static PixelImage PaintPadlock() => ProceduralPicture.Paint(IconSize, p =>
    {
        var body = RoundBox(p - new Vector2(0, -0.3f), new Vector2(0.62f, 0.45f), 0.12f) < 0;
        // The arch is cut off at 0.1, just under the body's top at 0.15, so the two join without a
        // gap.
        var shackle = MathF.Abs((p - new Vector2(0, 0.15f)).Length() - 0.4f) < 0.11f && p.Y > 0.1f;
        var keyhole = (p - new Vector2(0, -0.22f)).Length() < 0.12f || MathF.Abs(p.X) < 0.05f && p.Y < -0.22f && p.Y > -0.5f;
        if (body) return keyhole ? Colour.Clear : Colour.White;
        return shackle ? Colour.White : Colour.Clear;
    });

    // A mug of root beer with its foam.
    static PixelImage PaintRootbeer() => ProceduralPicture.Paint(IconSize, p =>
    {
        var mug = RoundBox(p - new Vector2(-0.12f, -0.15f), new Vector2(0.5f, 0.6f), 0.12f);
        // The handle is a box's outline, kept only right of 0.38, where the mug's side ends (-0.12
        // + 0.5).
        var handle = MathF.Abs(RoundBox(p - new Vector2(0.5f, -0.1f), new Vector2(0.22f, 0.3f), 0.15f)) < 0.07f && p.X > 0.38f;
        var foam = (p - new Vector2(-0.32f, 0.5f)).Length() < 0.25f || (p - new Vector2(0.05f, 0.55f)).Length() < 0.27f;
        if (foam && p.Y > 0.3f) return Cream;
        if (mug < 0) return mug > -0.08f ? Colour.FromHex(0x5A2E12) : Colour.Lerp(Colour.FromHex(0x7A3B14), Colour.FromHex(0xB5651D), 0.5f + 0.5f * p.X);
        return handle ? Colour.FromHex(0x5A2E12) : Colour.Clear;
    });

    // Bun, leaf, patty and bun.
    static PixelImage PaintHamburger() => ProceduralPicture.Paint(IconSize, p =>
    {
        // The layers meet at 0.05, -0.1 and -0.35; moving one boundary means moving its
        // neighbour's too.
        if (p.Y > 0.05f && p.Y < 0.7f && (p / new Vector2(0.85f, 0.7f) - new Vector2(0, 0.08f)).Length() < 1f && p.Y > 0.05f)
            return (p - new Vector2(0.2f, 0.4f)).Length() < 0.07f || (p - new Vector2(-0.25f, 0.35f)).Length() < 0.07f ? Cream : Colour.FromHex(0xD98C2B);
        if (p.Y <= 0.05f && p.Y > -0.1f && MathF.Abs(p.X) < 0.9f) return Colour.FromHex(0x59A83B);
        if (p.Y <= -0.1f && p.Y > -0.35f && MathF.Abs(p.X) < 0.85f) return Colour.FromHex(0x6B3415);
        if (RoundBox(p - new Vector2(0, -0.52f), new Vector2(0.82f, 0.17f), 0.15f) < 0) return Colour.FromHex(0xC97B25);
        return Colour.Clear;
    });

    // A bowl of noodles with a pair of sticks.
    static PixelImage PaintNoodles() => ProceduralPicture.Paint(IconSize, p =>
    {
        var sticks = MathF.Abs(p.Y - (0.9f - 0.6f * (p.X + 0.1f))) < 0.05f && p.X > 0.1f && p.X < 0.9f
            || MathF.Abs(p.Y - (1.0f - 0.55f * (p.X + 0.1f))) < 0.05f && p.X > 0.2f && p.X < 0.95f;
        if (sticks) return Colour.FromHex(0x8C5A2B);
        if (p.Y < 0.05f && p.Y > -0.75f && (p / new Vector2(0.9f, 0.8f)).Length() < 1f)
            return MathF.Abs(p.Y + 0.05f) < 0.08f ? Colour.FromHex(0x7A1F1F) : Colour.Lerp(Colour.FromHex(0xB83232), Colour.FromHex(0xE05A4A), 0.5f + 0.5f * p.X);
        // A sine strand around y = 0.16, clipped to start at 0.05, where the bowl ends.
        if (p.Y >= 0.05f && p.Y < 0.3f && MathF.Abs(p.X) < 0.8f && MathF.Abs(MathF.Sin(p.X * 18f) * 0.08f + 0.16f - p.Y) < 0.06f)
            return Colour.FromHex(0xF2D37A);
        return Colour.Clear;
    });

    // Bilinear, in premultiplied colour so clear edges don't darken.
    static Colour Sample(PixelImage image, Vector2 p)
    {
        // Texel centres lie at half steps, hence the 0.5: at width 128, p.X = 0 gives 63.5, midway
        // between texels 63 and 64. The image must not be empty, or Clamp throws.
        var fx = Math.Clamp((p.X + 1) / 2 * image.Width - 0.5f, 0, image.Width - 1);
        // Flipped, because y points up while rows count downwards.
        var fy = Math.Clamp((1 - p.Y) / 2 * image.Height - 0.5f, 0, image.Height - 1);
        var (x0, y0) = ((int)fx, (int)fy);
        var (x1, y1) = (Math.Min(x0 + 1, image.Width - 1), Math.Min(y0 + 1, image.Height - 1));
        var (tx, ty) = (fx - x0, fy - y0);
        var sum = Vector4.Lerp(
            Vector4.Lerp(Texel(image, x0, y0), Texel(image, x1, y0), tx),
            Vector4.Lerp(Texel(image, x0, y1), Texel(image, x1, y1), tx), ty);
        // Dividing by alpha undoes the premultiplication; zero alpha must leave first.
        return sum.W <= 0 ? Colour.Clear : new Colour(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W);
    }

    static Vector4 Texel(PixelImage image, int x, int y)
    {
        // Rows are stored one after another, with red in the lowest byte and alpha in the highest.
        var packed = image.Pixels[y * image.Width + x];
        var a = (packed >> 24) / 255f;
        return new Vector4((packed & 255) / 255f * a, (packed >> 8 & 255) / 255f * a, (packed >> 16 & 255) / 255f * a, a);
    }

    /// <summary>
    /// Floor keeps the result in 0 to 1 for negatives too: -0.25 gives 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>
    /// Signed distance to a rounded box, negative inside. With half (1, 1) and radius 0.2, the
    /// point (1, 0) gives q = (0.2, -0.8) and 0.2 + 0 - 0.2 = 0, on the edge.
    /// </summary>
    static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }
}
