using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The pictures of lasting effects and skill shots, drawn in code on first use and shared, and the dressing that
// puts them on a commander's overlays. Each status is a small badge at the commander's edge; silence, riposte and
// the barrier are rings over the whole portrait. White parts are meant to be tinted.
public static class StatusArt
{
    public const string ProjectileTemplate = "Battle/Projectile";
    public const int ProjectileSortingOrder = BattleTemplates.UnitSortingOrder + 2;
    public const int BadgeSize = 64;
    public const int RingSize = 128;

    // The riposte and barrier rings are drawn this much larger and shown at a tenth, so their pop scales read as sizes.
    public const float RingPictureScale = 10f;

    // The disrupt shard falls in a holder shown at a tenth, so its heights are a fraction of a commander.
    public const float DisruptHolderScale = 0.1f;

    static readonly Lazy<PixelImage> orb = new(DrawOrb);
    static readonly Lazy<PixelImage> core = new(DrawCore);
    static readonly Lazy<PixelImage> toxin = new(DrawToxin);
    static readonly Lazy<PixelImage> debuff = new(() => DrawArrow(up: false, Colour.FromHex(0xE0524A)));
    static readonly Lazy<PixelImage> buffSolo = new(() => DrawArrow(up: true, Colour.FromHex(0xFFD54A)));
    static readonly Lazy<PixelImage> buffSquad = new(DrawSquad);
    static readonly Lazy<PixelImage> buffDefense = new(DrawShield);
    static readonly Lazy<PixelImage> silence = new(DrawSilence);
    static readonly Lazy<PixelImage> riposte = new(DrawRiposte);
    static readonly Lazy<PixelImage> barrier = new(DrawBarrier);
    static readonly Lazy<PixelImage> disrupt = new(DrawDisrupt);

    // A white teardrop of light, bright at its head with a soft halo and a short tail below; tinted by the caster.
    public static PixelImage Orb => orb.Value;

    // The orb's white-hot centre, drawn untinted over it.
    public static PixelImage Core => core.Value;

    public static PixelImage Toxin => toxin.Value;
    public static PixelImage Debuff => debuff.Value;
    public static PixelImage BuffSolo => buffSolo.Value;
    public static PixelImage BuffSquad => buffSquad.Value;
    public static PixelImage BuffDefense => buffDefense.Value;
    public static PixelImage Silence => silence.Value;
    public static PixelImage Riposte => riposte.Value;
    public static PixelImage Barrier => barrier.Value;
    public static PixelImage Disrupt => disrupt.Value;

    public static void Register(World world) => world.Resources.RegisterTemplate(ProjectileTemplate, BuildProjectile);

    /// <summary>
    /// Puts the status pictures on a commander's overlays, adds the falling disrupt shard when it has none, and
    /// gives it the projectile template.
    /// </summary>
    public static void Dress(S_Commander c)
    {
        var world = c.World;
        if (!world.Resources.HasTemplate(ProjectileTemplate)) Register(world);
        c.commanderProjectile = ProjectileTemplate;
        c.commanderProjectileSprite = Orb;

        Badge(c.toxinObject, Toxin, Colour.White);
        Badge(c.debuffObject, Debuff, Colour.White);
        Badge(c.buffSoloObject, BuffSolo, Colour.White);
        Badge(c.buffSquadObject, BuffSquad, Colour.White);
        Badge(c.buffDefenseObject, BuffDefense, Colour.White);
        // The commander tints the silence ring with its own colour when it takes its place.
        Badge(c.silenceObject, Silence, Colour.White.WithAlpha(0.85f));
        Ring(c.riposteObject, Riposte);
        Ring(c.barrierObject, Barrier);

        if (c.disruptObject == null)
        {
            var holder = world.Create("DisruptHolder", c.standObject ?? c.GameObject);
            holder.LocalScale = new Vector3(DisruptHolderScale);
            var shard = world.Create("Disrupt", holder);
            shard.Size = new Vector2(6f, 6f);
            shard.LocalPosition = new Vector3(0, S_Commander.DisruptEndHeight, 0);
            shard.SortingOrder = BattleTemplates.CommanderSortingOrder + 6;
            shard.AddComponent<Image>().Sprite = Disrupt;
            shard.SetActive(false);
            c.disruptObject = shard;
        }
    }

    static void Badge(GameObject? overlay, PixelImage picture, Colour colour)
    {
        if (overlay?.GetComponent<Image>() is not { } image) return;
        image.Sprite = picture;
        image.Shape = Shape.Rectangle;
        image.Colour = colour;
    }

    static void Ring(GameObject? overlay, PixelImage picture)
    {
        if (overlay == null) return;
        Badge(overlay, picture, Colour.White);
        overlay.Size *= RingPictureScale;
        overlay.LocalScale = new Vector3(S_Commander.RingRestScale);
    }

    static GameObject BuildProjectile(World world, GameObject? parent)
    {
        var root = world.Create("CommanderProjectile", parent);
        root.SetActive(false);
        var shot = root.AddComponent<S_CommanderProjectile>();
        var body = world.Create("Sprite", root);
        body.Size = new Vector2(0.6f, 0.9f);
        body.SortingOrder = ProjectileSortingOrder;
        shot.thisSpriteRenderer = body.AddComponent<Image>();
        shot.thisSpriteRenderer.Sprite = Orb;
        var centre = world.Create("Core", body);
        centre.Size = new Vector2(0.26f, 0.26f);
        centre.LocalPosition = new Vector3(0, 0.12f, 0);
        centre.SortingOrder = ProjectileSortingOrder + 1;
        centre.AddComponent<Image>().Sprite = Core;
        root.SetActive(true);
        return root;
    }

    static PixelImage DrawOrb() => ProceduralPicture.Paint(64, p =>
    {
        // The head sits above the middle; the tail thins out below it.
        var head = new Vector2(p.X / 0.66f, (p.Y - 0.2f) / 0.66f).Length();
        var tail = p.Y < 0.2f ? MathF.Abs(p.X) / (0.45f * (p.Y + 1f) / 1.2f + 0.001f) : 2f;
        var glow = MathF.Max(Falloff(head), p.Y > -1f ? 0.6f * Falloff(tail) * (p.Y + 1f) / 1.2f : 0f);
        return Colour.White.WithAlpha(Math.Clamp(glow, 0, 1));
    });

    static PixelImage DrawCore() => ProceduralPicture.Paint(32, p =>
    {
        var r = p.Length();
        return r >= 1 ? Colour.Clear : Colour.White.WithAlpha(MathF.Min(1f, (1 - r) * 2.2f));
    });

    static PixelImage DrawToxin() => ProceduralPicture.Paint(BadgeSize, p =>
    {
        // A droplet on a dark disc: round below, pointed above.
        if (Disc(p, out var back)) return back;
        var q = new Vector2(p.X, p.Y + 0.15f);
        var inDrop = q.Y < 0 ? q.Length() < 0.42f : MathF.Abs(q.X) < 0.42f * (1 - q.Y / 0.65f);
        if (!inDrop) return back;
        var lit = 0.75f + 0.25f * MathF.Max(0, -q.X - q.Y);
        return new Colour(0.42f * lit, 1f * lit, 0.32f * lit);
    });

    static PixelImage DrawArrow(bool up, Colour colour) => ProceduralPicture.Paint(BadgeSize, p =>
    {
        if (Disc(p, out var back)) return back;
        var y = up ? p.Y : -p.Y;
        var inHead = y > 0 && y < 0.55f && MathF.Abs(p.X) < 0.5f * (0.55f - y) / 0.55f + 0.001f;
        var inShaft = y <= 0.02f && y > -0.55f && MathF.Abs(p.X) < 0.16f;
        return inHead || inShaft ? colour : back;
    });

    static PixelImage DrawSquad() => ProceduralPicture.Paint(BadgeSize, p =>
    {
        // Two chevrons: the whole team lifted.
        if (Disc(p, out var back)) return back;
        foreach (var at in (ReadOnlySpan<float>)[0.25f, -0.2f])
        {
            var d = MathF.Abs(p.Y - at + MathF.Abs(p.X) * 0.8f);
            if (d < 0.11f && MathF.Abs(p.X) < 0.5f) return Colour.FromHex(0xFFD54A);
        }
        return back;
    });

    static PixelImage DrawShield() => ProceduralPicture.Paint(BadgeSize, p =>
    {
        if (Disc(p, out var back)) return back;
        var halfWidth = p.Y > 0.1f ? 0.45f : 0.45f * MathF.Sqrt(MathF.Max(0, (p.Y + 0.6f) / 0.7f));
        if (p.Y > 0.5f || p.Y < -0.6f || MathF.Abs(p.X) > halfWidth) return back;
        var lit = p.X < 0 ? 1f : 0.78f;
        return new Colour(0.44f * lit, 0.72f * lit, 1f * lit);
    });

    static PixelImage DrawSilence() => ProceduralPicture.Paint(RingSize, p =>
    {
        // A ring crossed by a slash.
        var r = p.Length();
        var ring = MathF.Abs(r - 0.88f) < 0.07f;
        var slash = r < 0.85f && MathF.Abs(p.X + p.Y) / MathF.Sqrt(2) < 0.07f;
        return ring || slash ? Colour.White : Colour.Clear;
    });

    static PixelImage DrawRiposte() => ProceduralPicture.Paint(RingSize, p =>
    {
        // A ring of outward thorns: hits bounce off.
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        var thorn = 0.72f + 0.24f * MathF.Pow(MathF.Abs(MathF.Cos(angle * 6)), 6);
        if (r > thorn || r < 0.66f) return Colour.Clear;
        return Colour.White.WithAlpha(r < 0.72f ? 0.9f : 0.75f);
    });

    static PixelImage DrawBarrier() => ProceduralPicture.Paint(RingSize, p =>
    {
        // A hexagonal ward with a faint fill.
        var a = Vector2.Abs(p);
        var hex = MathF.Max(a.X * 0.866f + a.Y * 0.5f, a.Y);
        if (hex > 0.95f) return Colour.Clear;
        return hex > 0.85f ? Colour.White : Colour.White.WithAlpha(0.18f + 0.2f * hex);
    });

    static PixelImage DrawDisrupt() => ProceduralPicture.Paint(BadgeSize, p =>
    {
        // A violet bolt: a zig-zag of three strokes.
        var y = p.Y;
        var centre = y > 0.3f ? 0.3f - (y - 0.3f) : y > -0.3f ? 0.3f - 1f * (0.3f - y) : -0.3f + (-0.3f - y);
        if (MathF.Abs(y) > 0.9f || MathF.Abs(p.X - centre) > 0.14f) return Colour.Clear;
        return MathF.Abs(p.X - centre) < 0.06f ? Colour.White : Colour.FromHex(0xB46CFF);
    });

    // Badges sit on a dark disc with a light rim; returns true when the pixel is outside the badge's figure.
    static bool Disc(Vector2 p, out Colour back)
    {
        var r = p.Length();
        back = r > 0.96f ? Colour.Clear : r > 0.86f ? Colour.FromHex(0xE9E3D2) : Colour.FromHex(0x18202C).WithAlpha(0.9f);
        return r > 0.86f;
    }

    static float Falloff(float r) => r >= 1 ? 0 : (1 - r) * (1 - r) * 1.6f;

}
