using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The battle's objects: commanders with portrait, frame, bars and marks; attack units; pooled damage numbers; the
/// hit effect; and the scene's battle managers. Each is built inactive and switched on once complete.
/// </summary>
public static class BattleTemplates
{
    /// <summary>
    /// These paths serve twice, to register a builder and to name it in a manager's field, so both
    /// sides must take them from here.
    /// </summary>
    public const string DamageNumberTemplate = "Battle/DamageNumber";
    public const string HitEffectTemplate = "Battle/FX/Hit";
    public const string UnitTemplateFolder = "Battle/Unit/";

    public const int CommanderSortingOrder = 50;
    public const int UnitSortingOrder = 60;
    public const int DamageNumbersPooled = 32;

    /// <summary>World units between the places of a commander's stacked damage numbers: a line of their text and a little.</summary>
    public const float DamageNumberSpacing = 0.46f;
    public const int TrailLength = 6;

    /// <summary>Unit colours in pool order.</summary>
    public static readonly ColorType[] PoolColours = [ColorType.RED, ColorType.GREEN, ColorType.BLUE, ColorType.YELLOW, ColorType.PURPLE];

    /// <summary>Horizontal place of a slot's commander, 1.425 apart, centred.</summary>
    public static float SlotX(int slot) => 1.425f * slot - 2.85f;

    public static void Register(World world)
    {
        world.Resources.RegisterTemplate(DamageNumberTemplate, BuildDamageNumber);
        world.Resources.RegisterTemplate(HitEffectTemplate, BuildHitEffect);
        // The loop variable is fresh on each pass, so each lambda keeps its own colour.
        foreach (var colour in PoolColours)
            world.Resources.RegisterTemplate(UnitTemplateFolder + colour, (w, p) => BuildUnit(w, p, colour));
    }

    /// <summary>The damage manager, the shared damage-number pool and the unit manager charging <paramref name="playerTeam"/>.</summary>
    public static C_GameManager AddBattleManagers(World world, S_Commander[] playerTeam)
    {
        // The damage-number path stands for the whole set, because Register adds the templates
        // together; the check keeps a repeat call from registering them again.
        if (!world.Resources.HasTemplate(DamageNumberTemplate)) Register(world);

        var damage = world.Create("DamageManager");
        damage.SetActive(false);
        damage.AddComponent<S_DamageManager>().explosionPrefab = HitEffectTemplate;
        damage.SetActive(true);

        var numbers = world.Create("DamageNumberPool");
        numbers.SetActive(false);
        var pooler = numbers.AddComponent<S_ObjectPooler>();
        pooler.objectToPool = DamageNumberTemplate;
        pooler.amountToPool = DamageNumbersPooled;
        numbers.SetActive(true);

        var root = world.Create("GameManager");
        root.SetActive(false);
        var manager = root.AddComponent<C_GameManager>();
        manager.commanderList = playerTeam;
        manager.unitPool = world.Create("UnitPool", root);
        // The paths follow PoolColours, so an index into this list means the colour at the same
        // index there.
        manager.unit = [.. PoolColours.Select(c => UnitTemplateFolder + c)];
        root.SetActive(true);
        return manager;
    }

    /// <summary>One commander in its slot under <paramref name="parent"/>; match setup fills it and calls its Init.</summary>
    public static S_Commander BuildCommander(World world, GameObject? parent, bool playerControlled, int slot)
    {
        var root = world.Create(playerControlled ? $"Player Commander {slot}" : $"Enemy Commander {slot}", parent);
        root.SetActive(false);
        root.LocalPosition = new Vector3(SlotX(slot), playerControlled ? -4.5f : 2.6f, 0);
        root.Size = new Vector2(1.3f, 1.3f);
        var c = root.AddComponent<S_Commander>();
        c.touchArea = root.AddComponent<Collider>();
        c.heroSprite = BattleArt.HeroSprites(Player.PlayerStaticData.instance?.commanderInfo ?? []);

        // The opponent's portrait stands higher and smaller the deeper its row; its pedestal, bars and marks stand
        // with it on a group of their own that follows the portrait. The own team's stand is the commander itself.
        var stand = root;
        if (!playerControlled)
        {
            stand = world.Create("Stand", root);
            c.standObject = stand;
        }

        c.commanderBase = Picture(stand, "Base", null, new Vector2(1.3f, 0.36f), Vector3.UnitY * -0.55f, CommanderSortingOrder - 1);
        c.commanderBase.Shape = Shape.Ellipse;
        c.commanderBase.GameObject.Colour = Colour.White.WithAlpha(0.45f);
        c.commanderPotrait = Picture(root, "Portrait", BattleArt.Emblem(1), new Vector2(0.22f, 0.22f), Vector3.Zero, CommanderSortingOrder);
        c.commanderPotrait.GameObject.LocalScale = new Vector3(5f, 5f, 1f);
        c.commanderFrame = Picture(c.commanderPotrait.GameObject, "Frame", BattleArt.Frame, new Vector2(0.24f, 0.24f), Vector3.Zero,
            CommanderSortingOrder + 1);
        c.listObjectToShake = [c.commanderPotrait.GameObject];

        c.commanderCross = Picture(stand, "Cross", BattleArt.Cross, new Vector2(1.1f, 1.1f), Vector3.Zero, CommanderSortingOrder + 5).GameObject;
        c.commanderCross.LocalScale = Vector3.Zero;
        c.commanderCross.Colour = Colour.White.WithAlpha(0f);

        // Health under the portrait, charge under the health; the fill bars sit on dark backs. The own team's
        // health and charge counts share one row between the bars, so its back row stays clear of the turn strip.
        var barsY = playerControlled ? -0.74f : -0.7f;
        Picture(stand, "HealthBack", null, new Vector2(1.2f, 0.14f), new Vector3(0, barsY, 0), CommanderSortingOrder + 2).Colour = Colour.FromHex(0x1A1F27);
        var health = Picture(stand, "HealthFill", null, new Vector2(1.16f, 0.1f), new Vector3(0, barsY, 0), CommanderSortingOrder + 3);
        health.Colour = Colour.FromHex(0x4CD06A);
        c.healthBar = [health];
        c.healthAmount = Label(stand, "HealthText", new Vector3(playerControlled ? -0.32f : 0f, barsY - 0.16f, 0), 0.2f);
        if (playerControlled)
        {
            c.healthAmount.GameObject.Size = new Vector2(0.7f, 0.26f);
            var chargeY = barsY - 0.31f;
            Picture(stand, "ChargeBack", null, new Vector2(1.2f, 0.1f), new Vector3(0, chargeY, 0), CommanderSortingOrder + 2).Colour = Colour.FromHex(0x1A1F27);
            var charge = Picture(stand, "ChargeFill", null, new Vector2(1.16f, 0.07f), new Vector3(0, chargeY, 0), CommanderSortingOrder + 3);
            charge.Colour = Colour.FromHex(0x6FB8FF);
            charge.FillAmount = 0f;
            c.skillBar = [charge];
            c.skillPercentage = Label(stand, "ChargeText", new Vector3(0.32f, barsY - 0.16f, 0), 0.18f);
            c.skillPercentage.GameObject.Size = new Vector2(0.7f, 0.26f);
            c.skillPercentage.Colour = Colour.FromHex(0x9FD0FF);
            c.skillChargeUp = Picture(stand, "ChargeUp", BattleArt.ChargeUp[0], new Vector2(1.45f, 1.45f), Vector3.Zero, CommanderSortingOrder + 4);
            c.skillChargeUpSprite = BattleArt.ChargeUp;
            c.skillChargeUp.GameObject.SetActive(false);
        }

        // The target mark, shown on the opponent's commanders the player picks.
        c.targetedObject = world.Create("Targeted", stand);
        c.targetedObject.LocalPosition = new Vector3(0.5f, 0.75f, 0);
        c.targetedObject.LocalScale = new Vector3(0.2f);
        c.targetedIcon = Picture(c.targetedObject, "TargetedIcon", BattleArt.Mark, new Vector2(4f, 4f), Vector3.Zero, CommanderSortingOrder + 6);
        c.targetedIcon.Colour = Colour.White.WithAlpha(0f);

        c.barrierObject = Overlay(stand, "Barrier", Shape.Hexagon, Colour.FromHex(0x9FE8FF).WithAlpha(0.45f), 1.35f);
        c.riposteObject = Overlay(stand, "Riposte", Shape.Star, Colour.FromHex(0xFFB04A).WithAlpha(0.5f), 0.5f, new Vector3(-0.5f, 0.5f, 0));
        c.toxinObject = Overlay(stand, "Toxin", Shape.Ellipse, Colour.FromHex(0x7CFF5A).WithAlpha(0.5f), 0.3f, new Vector3(0.5f, -0.35f, 0));
        c.debuffObject = Overlay(stand, "Debuff", Shape.Triangle, Colour.FromHex(0xC04848), 0.3f, new Vector3(-0.5f, -0.35f, 0));
        c.buffDefenseObject = Overlay(stand, "BuffDefense", Shape.Diamond, Colour.FromHex(0x6FB8FF), 0.3f, new Vector3(-0.5f, 0.1f, 0));
        c.buffSoloObject = Overlay(stand, "BuffSolo", Shape.Triangle, Colour.FromHex(0xFFD54A), 0.3f, new Vector3(0.5f, 0.1f, 0));
        c.buffSquadObject = Overlay(stand, "BuffSquad", Shape.Star, Colour.FromHex(0xFFD54A), 0.3f, new Vector3(0.5f, 0.45f, 0));
        c.silenceObject = Overlay(stand, "Silence", Shape.Ring, Colour.White.WithAlpha(0.6f), 1.2f);

        // The places a quick series of damage numbers stacks in, one under the other over the portrait: the
        // opponent's from its top edge, below the top bar; the own team's lower, so a rising number stays off the
        // board, and one fewer, so the lowest stays above the turn strip.
        var (firstPlace, places) = playerControlled ? (0.05f, 3) : (0.35f, S_Commander.DamageNumberLevels);
        c.positionsToSpawnDmgNumber = new GameObject[places];
        for (var i = 0; i < places; i++)
        {
            var spot = world.Create($"DamageSpot{i}", stand);
            spot.LocalPosition = new Vector3(0f, firstPlace - i * DamageNumberSpacing, 0);
            c.positionsToSpawnDmgNumber[i] = spot;
        }
        StatusArt.Dress(c);

        // The heal flash over the portrait (its scales are tenths, so the picture is ten units across), and the
        // sparkle left on a tile whose colour a skill changes.
        c.healingObject = Picture(stand, "Healing", GemArt.Glow, new Vector2(10f, 10f), Vector3.Zero, CommanderSortingOrder + 4).GameObject;
        c.healingObject.SetActive(false);
        c.sparklyTemplate = EffectTemplates.SparkleTemplate;
        var sounds = GameClips.Skills;
        (c.skillReady, c.healSkillAudio, c.riposteSkillAudio, c.barrierSkillAudio, c.trapSkillAudio) =
            (sounds.skillReady, sounds.heal, sounds.riposte, sounds.barrier, sounds.trap);
        (c.smokeSkillAudio, c.silenceSkillAudio, c.disruptSkillAudio, c.colorChangeSkillAudio, c.discoAudio) =
            (sounds.smoke, sounds.silence, sounds.disrupt, sounds.colorChange, sounds.disco);

        root.SetActive(true);
        return c;
    }

    static GameObject BuildDamageNumber(World world, GameObject? parent)
    {
        var root = world.Create("DamageNumber", parent);
        root.SetActive(false);
        root.Size = new Vector2(1.6f, 0.5f);
        var text = root.AddComponent<Text>();
        text.FontSize = 0.45f;
        text.Bold = true;
        // Keeps a number on one line even if it outgrows the 1.6 wide box.
        text.Wrap = false;
        root.SetActive(true);
        return root;
    }

    static GameObject BuildHitEffect(World world, GameObject? parent)
    {
        var root = world.Create("HitEffect", parent);
        root.SetActive(false);
        // Reading GameClips.Board synthesises the whole board group if this is its first use.
        root.AddComponent<S_SelfDestruct>().ExplosiveSound = GameClips.Board.bombTileClear;
        // Eight shards reach 0.3 to 0.7 units within 0.45 s and shrink to about a fifth of their
        // size.
        var burst = world.Create("Sparks", root).AddComponent<ParticleBurst>();
        burst.sprite = GemArt.Shard;
        burst.count = 8;
        burst.lifetime = 0.45f;
        burst.reachMin = 0.3f;
        burst.reachMax = 0.7f;
        burst.startSize = new Vector2(0.2f, 0.26f);
        burst.endSize = new Vector2(0.04f, 0.05f);
        burst.spin = 360f;
        burst.startColor = Colour.FromHex(0xFFE0A0);
        burst.sortingOrder = UnitSortingOrder + 5;
        // Left off: the damage manager switches it on where a hit lands, which plays it.
        return root;
    }

    // A coloured dart with a trail of fading ghosts behind it.
    static GameObject BuildUnit(World world, GameObject? parent, ColorType colour)
    {
        var root = world.Create($"Unit{colour}", parent);
        root.SetActive(false);
        var unit = root.AddComponent<S_Unit>();
        unit.thisType = colour;
        var hue = GemArt.Hue(colour);
        unit.spriteObject = Picture(root, "Sprite", BattleArt.Dart, new Vector2(0.3f, 0.42f), Vector3.Zero, UnitSortingOrder).GameObject;
        unit.spriteObject.GetComponent<Image>()!.Colour = hue;
        var trailRoot = world.Create("Trail", root);
        var trail = trailRoot.AddComponent<S_UnitTrail>();
        trail.follow = root;
        // The ghosts lie one layer under the dart and start clear, so no streak shows until
        // something raises their alpha.
        trail.ghosts = [.. Enumerable.Range(0, TrailLength).Select(i =>
        {
            var ghost = Picture(trailRoot, $"Ghost{i}", BattleArt.Streak, new Vector2(0.22f, 0.4f), Vector3.Zero, UnitSortingOrder - 1);
            ghost.Colour = hue.WithAlpha(0f);
            return ghost;
        })];
        unit.spriteParticle = trail;
        unit.spriteParticleRenderRef = trailRoot;
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// The size is in the parent's units and so grows with its scale. A null picture leaves an
    /// Image without a sprite, which callers shape and colour themselves.
    /// </summary>
    static Image Picture(GameObject parent, string name, PixelImage? picture, Vector2 size, Vector3 at, int sortingOrder)
    {
        var o = parent.World.Create(name, parent);
        o.Size = size;
        o.LocalPosition = at;
        o.SortingOrder = sortingOrder;
        var image = o.AddComponent<Image>();
        image.Sprite = picture;
        return image;
    }

    /// <summary>
    /// The box is 1.3 times the font size high, 0.26 for a size of 0.2, and its layer lies one
    /// above the bar fills.
    /// </summary>
    static Text Label(GameObject parent, string name, Vector3 at, float fontSize)
    {
        var o = parent.World.Create(name, parent);
        o.Size = new Vector2(1.4f, fontSize * 1.3f);
        o.LocalPosition = at;
        o.SortingOrder = CommanderSortingOrder + 4;
        var text = o.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Wrap = false;
        text.Colour = Palette.Parchment;
        return text;
    }

    /// <summary>
    /// Shares the layer of the bar fills. It returns the object, not the image, because the
    /// commander's fields hold whole objects to switch on and off.
    /// </summary>
    static GameObject Overlay(GameObject parent, string name, Shape shape, Colour colour, float size, Vector3 at = default)
    {
        var image = Picture(parent, name, null, new Vector2(size, size), at, CommanderSortingOrder + 3);
        image.Shape = shape;
        image.Colour = colour;
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
