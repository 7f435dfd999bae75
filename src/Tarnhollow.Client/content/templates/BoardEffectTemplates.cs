using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The pieces of the board-wide skill effects: drifting clouds laid over the board for smoke, and the trap
/// warning (a frame, a warning sign and a line of text) on its own canvas. Disco needs nothing built: it tints the
/// tiles with the board's own tint table. Everything starts hidden and clear.
/// </summary>
public static class BoardEffectTemplates
{
    public const int CloudSortingOrder = 30;
    public const int WarningCanvasSortingOrder = 150;
    public const string WarningText = "A trap is hidden on the board!";

    // Two rows of three, overlapping, so no cell shows between them; in the board's own space.
    static readonly Vector2[] CloudPlaces = [new(-2.3f, -0.6f), new(0.1f, -0.3f), new(2.4f, -0.7f), new(-2.2f, -3.4f), new(0f, -3.7f), new(2.3f, -3.3f)];
    static readonly Vector2 CloudSize = new(4.4f, 3.4f);

    static readonly Lazy<PixelImage> cloud = new(DrawCloud);
    static readonly Lazy<PixelImage> warningSign = new(DrawWarningSign);
    static readonly Lazy<PixelImage> warningFrame = new(DrawWarningFrame);

    public static PixelImage Cloud => cloud.Value;
    public static PixelImage WarningSign => warningSign.Value;
    public static PixelImage WarningFrame => warningFrame.Value;

    /// <summary>Lays the clouds over <paramref name="grid"/> and builds the trap warning, handing both to <paramref name="pvp"/>.</summary>
    public static void AddBoardEffects(World world, PVPManager pvp, C_Grid grid)
    {
        pvp.gridRef ??= grid;
        pvp.cloudSkillOverlay = AddClouds(world, grid.GameObject);
        AddTrapWarning(world, pvp);
    }

    public static Image[] AddClouds(World world, GameObject board)
    {
        var parent = world.Create("SmokeClouds", board);
        var clouds = new Image[CloudPlaces.Length];
        for (var i = 0; i < clouds.Length; i++)
        {
            var o = world.Create($"Cloud{i}", parent);
            o.LocalPosition = new Vector3(CloudPlaces[i], 0f);
            o.Size = CloudSize;
            o.SortingOrder = CloudSortingOrder + i;
            // Alternate clouds face the other way, so the six don't read as one picture repeated.
            if (i % 2 == 1) o.LocalScale = new Vector3(-1f, 1f, 1f);
            var image = o.AddComponent<Image>();
            image.Sprite = Cloud;
            image.Colour = Colour.White.WithAlpha(0f);
            o.SetActive(false);
            clouds[i] = image;
        }
        return clouds;
    }

    public static void AddTrapWarning(World world, PVPManager pvp)
    {
        var root = UiKit.Canvas(world, "TrapWarningCanvas", WarningCanvasSortingOrder);
        var centre = new Vector2(DesignResolution.Width / 2f, 560f);
        pvp.warningTrapFrame = Hidden(UiKit.Panel(root, "WarningFrame", centre, new Vector2(240f, 240f), Colour.Red.WithAlpha(0f)), WarningFrame);
        pvp.warningTrapIcon = Hidden(UiKit.Panel(root, "WarningIcon", centre + new Vector2(0f, -6f), new Vector2(150f, 150f), Colour.Red.WithAlpha(0f)), WarningSign);
        var text = UiKit.Label(root, "WarningText", WarningText, centre + new Vector2(0f, 160f), new Vector2(620f, 60f), 34f,
            Colour.Red.WithAlpha(0f), bold: true);
        text.GameObject.SetActive(false);
        pvp.warningTrapText = text;
    }

    static Image Hidden(Image image, PixelImage picture)
    {
        image.Sprite = picture;
        image.RaycastTarget = false;
        image.GameObject.SetActive(false);
        return image;
    }

    // A puff of overlapping soft discs, lighter on top; white, so the fade is all in the tint.
    static PixelImage DrawCloud()
    {
        ReadOnlySpan<Vector3> puffs = [new(-0.5f, -0.15f, 0.38f), new(-0.1f, 0.1f, 0.48f), new(0.38f, -0.05f, 0.42f),
            new(0.1f, -0.3f, 0.4f), new(-0.75f, -0.35f, 0.22f), new(0.75f, -0.3f, 0.24f)];
        var discs = puffs.ToArray();
        return ProceduralPicture.Paint(192, 148, p =>
        {
            var density = 0f;
            foreach (var d in discs)
            {
                var r = Vector2.Distance(p, new Vector2(d.X, d.Y)) / d.Z;
                if (r < 1) density += (1 - r * r) * (1 - r * r);
            }
            if (density <= 0) return Colour.Clear;
            var shade = 0.78f + 0.22f * Math.Clamp((p.Y + 0.6f) / 1.2f, 0, 1);
            return new Colour(shade, shade, MathF.Min(1, shade + 0.03f), Math.Clamp(density * 1.6f, 0, 1));
        });
    }

    // A triangle with a bar and a dot cut out of it: the warning sign, white for tinting.
    static PixelImage DrawWarningSign() => ProceduralPicture.Paint(128, 128, p =>
    {
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var inside = q.Y > -0.8f && q.Y < 0.9f && q.X < (0.9f - q.Y) / 1.7f * 1.02f;
        if (!inside) return Colour.Clear;
        var bar = q.X < 0.1f && q.Y > -0.3f && q.Y < 0.45f;
        var dot = Vector2.Distance(p, new Vector2(0, -0.55f)) < 0.11f;
        return bar || dot ? Colour.Clear : Colour.White;
    });

    // A thick round frame, brighter towards its inner edge.
    static PixelImage DrawWarningFrame() => ProceduralPicture.Paint(128, 128, p =>
    {
        var r = p.Length();
        if (r is < 0.82f or > 0.98f) return Colour.Clear;
        var lit = 1f - 0.3f * (r - 0.82f) / 0.16f;
        return new Colour(lit, lit, lit);
    });
}
