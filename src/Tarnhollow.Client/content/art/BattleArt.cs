using System.Collections.Concurrent;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The battle's pictures, drawn in code on first use and shared. A hero's portrait is an emblem of its own on a dark
// disc (the number of points, the inner figure and the ring of studs all come from the hero's number), framed by
// a ring that the commander tints with its colour. White pictures are meant to be tinted.
public static class BattleArt
{
    public const int PortraitSize = 128;
    public const int HeroCount = 12;
    public const int ChargeFrames = 6;

    static readonly Lazy<PixelImage>[] emblems = [.. Enumerable.Range(1, HeroCount).Select(id => new Lazy<PixelImage>(() => DrawEmblem(id)))];
    static readonly Lazy<PixelImage> frame = new(DrawFrame);
    static readonly Lazy<PixelImage> cross = new(DrawCross);
    static readonly Lazy<PixelImage> mark = new(DrawMark);
    static readonly Lazy<PixelImage> dart = new(DrawDart);
    static readonly Lazy<PixelImage> streak = new(DrawStreak);
    static readonly Lazy<PixelImage[]> chargeUp = new(() => [.. Enumerable.Range(0, ChargeFrames).Select(DrawChargeFrame)]);

    // The portraits of every hero, indexed by hero number - 1.
    public static PixelImage[] HeroSprites() => [.. emblems.Select(e => e.Value)];

    // Worlds on several threads (the balance lab) share the pictures.
    static readonly ConcurrentDictionary<(int id, ColorType colour), PixelImage> busts = [];

    // A hero's bust on a disc of its colour, to sit inside the frame ring; heroes of unknown colour keep their emblem.
    public static PixelImage Portrait(int commanderID, ColorType colour)
    {
        if (GemArt.Hue(colour) == Colour.White) return Emblem(commanderID);
        return busts.GetOrAdd((commanderID, colour), static key =>
        {
            var hue = GemArt.Hue(key.colour);
            return HeroArt.Paint(p => p.Length() > 0.96f ? Colour.Clear : HeroFigure.At(p, key.id, hue));
        });
    }

    // The battle portraits of heroes 1 to 12 by number - 1, each in the colour its catalogue line gives.
    public static PixelImage[] HeroSprites(IReadOnlyList<string> commanderInfo)
    {
        var pictures = HeroSprites();
        for (var id = 1; id <= pictures.Length; id++)
        {
            if (!PracticeOpponent.IsDrawable(commanderInfo, id)) continue;
            var hero = new PlayerCommander();
            try { hero.ReturnCommanderParamInit(commanderInfo[id]); }
            catch (FormatException) { continue; }
            pictures[id - 1] = Portrait(id, hero.commanderColor);
        }
        return pictures;
    }

    public static PixelImage Emblem(int commanderID) =>
        commanderID >= 1 && commanderID <= HeroCount ? emblems[commanderID - 1].Value : throw new ArgumentOutOfRangeException(nameof(commanderID));

    // A white ring with a bevel, tinted by the commander's colour.
    public static PixelImage Frame => frame.Value;

    // The defeat cross: two dark red strokes with a light edge.
    public static PixelImage Cross => cross.Value;

    // The target mark: a white reticle of four brackets around a dot.
    public static PixelImage Mark => mark.Value;

    // A unit: a white dart pointing up, tinted by its colour.
    public static PixelImage Dart => dart.Value;

    // One ghost of a unit's trail: a soft white teardrop.
    public static PixelImage Streak => streak.Value;

    // The charge-ready glow, a ring of sparks turning one step per frame.
    public static PixelImage[] ChargeUp => chargeUp.Value;

    static PixelImage DrawEmblem(int id)
    {
        var points = 3 + id % 5;
        var inner = id % 3;
        var studs = 6 + 2 * (id % 4);
        var twist = id * 0.37f;
        var disc = Colour.FromHex(0x18202C);
        var metal = Colour.FromHex(0xE9E3D2);
        var shade = Colour.FromHex(0x9C927C);
        return ProceduralPicture.Paint(PortraitSize, p =>
        {
            var r = p.Length();
            if (r > 0.96f) return Colour.Clear;
            var angle = MathF.Atan2(p.Y, p.X) + twist;

            // Studs around the rim.
            if (r > 0.8f)
            {
                var step = MathF.Tau / studs;
                var nearest = MathF.Round(angle / step) * step;
                var stud = new Vector2(MathF.Cos(nearest - twist), MathF.Sin(nearest - twist)) * 0.87f;
                return Vector2.Distance(p, stud) < 0.06f ? shade : Scale(disc, 1.3f);
            }

            // The star of the hero's number of points.
            var sector = MathF.Tau / points;
            var a = MathF.Abs(((angle % sector) + sector) % sector - sector / 2) / (sector / 2);
            var starEdge = 0.32f + 0.4f * (1 - a) * (1 - a);
            var inStar = r < starEdge;

            // The inner figure: a ring, a disc or a hollow.
            var figure = inner switch
            {
                0 => MathF.Abs(r - 0.2f) < 0.05f,
                1 => r < 0.14f,
                _ => false,
            };
            if (inStar && figure) return disc;
            if (inStar)
            {
                var lit = 0.5f + 0.5f * Vector2.Dot(p / MathF.Max(r, 0.001f), Vector2.Normalize(new Vector2(-0.6f, 0.8f)));
                return Colour.Lerp(shade, metal, lit);
            }
            if (inner == 2 && r < 0.1f) return metal;
            return Scale(disc, 1f + 0.3f * (0.8f - r));
        });
    }

    static PixelImage DrawFrame() => ProceduralPicture.Paint(PortraitSize, p =>
    {
        var r = p.Length();
        if (r is < 0.86f or > 1f) return Colour.Clear;
        var edge = MathF.Min(r - 0.86f, 1f - r) / 0.07f;
        var lit = 0.75f + 0.25f * Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f)));
        return new Colour(lit, lit, lit, Math.Clamp(edge * 2f, 0, 1));
    });

    static PixelImage DrawCross() => ProceduralPicture.Paint(PortraitSize, p =>
    {
        var d = MathF.Min(MathF.Abs(p.X - p.Y), MathF.Abs(p.X + p.Y)) / MathF.Sqrt(2);
        if (MathF.Abs(p.X) > 0.8f || MathF.Abs(p.Y) > 0.8f || d > 0.16f) return Colour.Clear;
        return d > 0.12f ? Colour.FromHex(0xFFB3A8) : Colour.FromHex(0xB0202A);
    });

    static PixelImage DrawMark() => ProceduralPicture.Paint(PortraitSize, p =>
    {
        var a = Vector2.Abs(p);
        var bracket = (a.X > 0.55f && a.X < 0.9f && a.Y > 0.78f && a.Y < 0.9f) || (a.Y > 0.55f && a.Y < 0.9f && a.X > 0.78f && a.X < 0.9f);
        if (bracket || p.Length() < 0.12f) return Colour.White;
        return Colour.Clear;
    });

    static PixelImage DrawDart() => ProceduralPicture.Paint(64, p =>
    {
        // A narrow arrowhead with a notch at its tail, pointing up.
        var half = 0.55f * (1 - (p.Y + 0.9f) / 1.9f);
        if (p.Y < -0.9f || p.Y > 1f || MathF.Abs(p.X) > half) return Colour.Clear;
        var notch = p.Y < -0.9f + 0.5f * (0.55f - MathF.Abs(p.X)) / 0.55f;
        if (notch) return Colour.Clear;
        var lit = 0.8f + 0.2f * (p.X < 0 ? 1 : -1);
        return new Colour(lit, lit, lit);
    });

    static PixelImage DrawStreak() => ProceduralPicture.Paint(32, p =>
    {
        var q = new Vector2(p.X * 2.2f, p.Y < 0 ? p.Y : p.Y * 0.6f);
        var r = q.Length();
        return r >= 1 ? Colour.Clear : Colour.White.WithAlpha((1 - r) * (1 - r));
    });

    static PixelImage DrawChargeFrame(int frame) => ProceduralPicture.Paint(PortraitSize, p =>
    {
        var r = p.Length();
        if (r is < 0.78f or > 1f) return Colour.Clear;
        var angle = MathF.Atan2(p.Y, p.X) - frame * MathF.Tau / ChargeFrames / 8;
        var spark = MathF.Pow(MathF.Abs(MathF.Cos(angle * 4)), 12);
        var ring = 1 - MathF.Abs(r - 0.89f) / 0.11f;
        return Colour.FromHex(0xFFE79A).WithAlpha(Math.Clamp(ring * (0.25f + 0.75f * spark), 0, 1));
    });

    static Colour Scale(Colour c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
