using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

// The board's feedback effects: clear bursts, flying tile particles, the combo banner and floating text, the
// sparkle. Every object is built inactive and switched on once its fields are set, so it wakes complete; pooled
// bursts and particles stay off, since they start idle.
public static class EffectTemplates
{
    public const string ColorShiftTemplate = "Battle/FX/TileClearEffect/ColorShift";
    public const string LightningTemplate = "Battle/FX/TileClearEffect/Lightning";
    public const string ComboCounterTemplate = "Battle/FX/ComboCounter";
    public const string SparkleTemplate = "Battle/FX/Sparkle";

    // Above every layer of a tile (tiles draw from 9 to 14).
    public const int EffectSortingOrder = 20;
    public const int ParticleSortingOrder = 25;
    public const int ComboBannerSortingOrder = 200;

    static readonly ColorType[] TileColours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(ColorShiftTemplate, BuildColorShift);
        world.Resources.RegisterTemplate(LightningTemplate, BuildLightning);
        world.Resources.RegisterTemplate(ComboCounterTemplate, BuildComboText);
        world.Resources.RegisterTemplate(SparkleTemplate, BuildSparkle);
        foreach (var colour in TileColours)
            world.Resources.RegisterTemplate(C_TileParticle.TileParticleFolder + colour, (w, p) => BuildTileParticle(w, p, colour));
    }

    // Each colour's shards flicker between its own hue and a lighter or deeper neighbour; the rays are near white.
    public static List<TileClearEffectColorGroup> ColorGroups() =>
    [
        new(ColorType.BLUE, new(GemArt.Hue(ColorType.BLUE), Colour.FromHex(0x8FD3FF), Colour.FromHex(0xD6EEFF))),
        new(ColorType.GREEN, new(GemArt.Hue(ColorType.GREEN), Colour.FromHex(0xB6F07A), Colour.FromHex(0xDDFFE2))),
        new(ColorType.PURPLE, new(GemArt.Hue(ColorType.PURPLE), Colour.FromHex(0xE29BFF), Colour.FromHex(0xF1DDFF))),
        new(ColorType.RED, new(GemArt.Hue(ColorType.RED), Colour.FromHex(0xFF8A5C), Colour.FromHex(0xFFDCD6))),
        new(ColorType.YELLOW, new(GemArt.Hue(ColorType.YELLOW), Colour.FromHex(0xFFF08A), Colour.FromHex(0xFFF8DC))),
    ];

    // The clear burst pool as a child of the board; the board hands it its effect container at start-up.
    public static C_TileClearEffect AddTileClearEffect(World world, GameObject? parent = null)
    {
        var root = world.Create("TileClearEffect", parent);
        root.SetActive(false);
        var controller = root.AddComponent<C_TileClearEffect>();
        controller.lightningClearEffectPrefab = LightningTemplate;
        controller.colorShiftPrefab = ColorShiftTemplate;
        controller.colorGroupData = ColorGroups();
        root.SetActive(true);
        return controller;
    }

    // The flying particle pool; give it a container with Initialize and run its start-up routine before use.
    public static C_TileParticle AddTileParticle(World world, GameObject? parent = null) =>
        world.Create("TileParticle", parent).AddComponent<C_TileParticle>();

    // The combo banner across the screen, on its own canvas; a second one in the scene destroys itself.
    public static S_ComboBanner AddComboBanner(World world, float centreY = 640f)
    {
        var root = UiKit.Canvas(world, "ComboBanner", ComboBannerSortingOrder);
        root.SetActive(false);
        var banner = root.AddComponent<S_ComboBanner>();
        var centre = new Vector2(DesignResolution.Width / 2f, centreY);
        banner.bannerBg = UiKit.Panel(root, "BannerBg", centre, new Vector2(DesignResolution.Width, 120), Colour.White.WithAlpha(0f));
        banner.bannerBg.Sprite = GemArt.Banner;
        banner.bannerBg.RaycastTarget = false;
        banner.foreBannerText = UiKit.Label(root, "ForeBannerText", "", centre, new Vector2(640, 110), 64f, Palette.Gold.WithAlpha(0f), bold: true);
        banner.bannerBg.GameObject.SetActive(false);
        banner.foreBannerText.GameObject.SetActive(false);
        root.SetActive(true);
        return banner;
    }

    // The board's combo counter text: instantiate under the UI container, set its local position to the match's
    // world position and initialise it with the board before the next frame.
    public static GameObject BuildComboText(World world, GameObject? parent)
    {
        var root = world.Create("ComboCounter", parent);
        root.SetActive(false);
        root.Size = new Vector2(220, 90);
        var text = root.AddComponent<Text>();
        text.FontSize = 58f;
        text.Bold = true;
        text.Colour = Palette.Gold;
        text.Wrap = false;
        var combo = root.AddComponent<S_ComboTxt>();
        combo._comboText = text;
        root.SetActive(true);
        return root;
    }

    public static GameObject BuildSparkle(World world, GameObject? parent)
    {
        var root = world.Create("Sparkle", parent);
        root.SetActive(false);
        var sparkle = root.AddComponent<S_Sparkle>();
        (Vector2 at, float size)[] twinkles = [(new(-0.22f, 0.18f), 0.55f), (new(0.26f, -0.12f), 0.4f), (new(0.06f, 0.34f), 0.3f)];
        foreach (var (at, size) in twinkles)
        {
            var o = world.Create("Twinkle", root);
            o.LocalPosition = new Vector3(at, 0);
            o.Size = new Vector2(size);
            o.SortingOrder = EffectSortingOrder;
            var image = o.AddComponent<Image>();
            image.Sprite = GemArt.Twinkle;
            image.Colour = Colour.FromHex(0xFFF6D8).WithAlpha(0f);
            sparkle.sparkleSprite.Add(image);
        }
        root.SetActive(true);
        return root;
    }

    static GameObject BuildColorShift(World world, GameObject? parent)
    {
        var root = world.Create("TileClearEffectColorShift", parent);
        root.SetActive(false);
        var effect = root.AddComponent<S_TileClearEffect_ColorShift>();
        effect.baseParticleSystem = Burst(root, "BaseParticles", GemArt.Shard, count: 9, lifetime: 0.55f, reach: (0.35f, 0.75f),
            new Vector2(0.24f, 0.3f), new Vector2(0.06f, 0.08f), spin: 420f, alongFlight: false);
        effect.childParticleSystem = Burst(root, "ChildRays", GemArt.Ray, count: 6, lifetime: 0.4f, reach: (0.45f, 0.8f),
            new Vector2(0.7f, 0.12f), new Vector2(0.25f, 0.04f), spin: 0f, alongFlight: true);
        // Left off: a pooled burst starts idle and plays when the pool switches it on.
        return root;
    }

    static GameObject BuildLightning(World world, GameObject? parent)
    {
        var root = world.Create("LightningClearEffect", parent);
        root.SetActive(false);
        var effect = root.AddComponent<S_TileClearEffect>();
        effect.colorType = ColorType.ANY;
        var flash = Burst(root, "Flash", GemArt.Glow, count: 1, lifetime: 0.45f, reach: (0f, 0f),
            new Vector2(0.6f), new Vector2(2.6f), spin: 0f, alongFlight: false);
        flash.startColor = Colour.FromHex(0xDDEEFF);
        var rays = Burst(root, "Rays", GemArt.Ray, count: 10, lifetime: 0.5f, reach: (0.9f, 1.5f),
            new Vector2(1f, 0.16f), new Vector2(0.35f, 0.05f), spin: 0f, alongFlight: true);
        rays.startColor = Colour.FromHex(0x9FD2FF);
        var sparks = Burst(root, "Sparks", GemArt.Shard, count: 8, lifetime: 0.6f, reach: (0.4f, 1f),
            new Vector2(0.18f, 0.24f), new Vector2(0.04f, 0.06f), spin: 540f, alongFlight: false);
        sparks.startColor = Colour.White;
        // Left off, as the tinted burst: it plays when the pool switches it on.
        return root;
    }

    static ParticleBurst Burst(GameObject parent, string name, PixelImage sprite, int count, float lifetime, (float min, float max) reach,
        Vector2 startSize, Vector2 endSize, float spin, bool alongFlight)
    {
        var burst = parent.World.Create(name, parent).AddComponent<ParticleBurst>();
        burst.sprite = sprite;
        burst.count = count;
        burst.lifetime = lifetime;
        burst.reachMin = reach.min;
        burst.reachMax = reach.max;
        burst.startSize = startSize;
        burst.endSize = endSize;
        burst.spin = spin;
        burst.alongFlight = alongFlight;
        burst.sortingOrder = EffectSortingOrder;
        return burst;
    }

    // A glowing orb of the colour around the colour's small gem.
    static GameObject BuildTileParticle(World world, GameObject? parent, ColorType colour)
    {
        var root = world.Create($"TileParticle{colour}", parent);
        root.SetActive(false);
        var particle = root.AddComponent<S_TileParticle>();
        particle.colorType = colour;
        particle.flightSpeed = 2f;
        particle.endFlightWait = 0.25f;
        var glow = world.Create("Glow", root);
        glow.Size = new Vector2(0.7f);
        glow.SortingOrder = ParticleSortingOrder;
        var halo = glow.AddComponent<Image>();
        halo.Sprite = GemArt.Glow;
        halo.Colour = GemArt.Hue(colour).WithAlpha(0.85f);
        var core = world.Create("Core", root);
        core.Size = new Vector2(0.3f);
        core.SortingOrder = ParticleSortingOrder + 1;
        core.AddComponent<Image>().Sprite = GemArt.Preview(colour);
        core.RotateTo(360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1);
        // Left off: a pooled particle starts idle.
        return root;
    }
}
