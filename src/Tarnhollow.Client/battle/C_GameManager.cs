using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>The battle side the board hands its cleared tiles to: charges at once, units when a tile's spin ends.</summary>
public sealed class C_GameManager : Component
{
    public const int PoolCount = 5;

    public static C_GameManager? instance => Singleton<C_GameManager>.instance;

    /// <summary>The local player's commanders, whose meters the board charges.</summary>
    public S_Commander[] commanderList = [];

    /// <summary>Parent of new units.</summary>
    public GameObject? unitPool;

    /// <summary>Unit templates, one per colour in pool order: red, green, blue, yellow, purple.</summary>
    public string[] unit = [];

    public UnitPool[] unitPoolingList = [new(), new(), new(), new(), new()];

    /// <summary>Damage of the units released since the turn cycle last collected it.</summary>
    public int roundDamage { get; set; }

    /// <summary>Raised for every charge from a cleared tile, with its colour.</summary>
    public event Action<ColorType>? ChargesFilled;

    /// <summary>Raised for every unit spawn request: position, colour, column, multiplier, initial clear, rigged.</summary>
    public event Action<Vector3, ColorType, int, int, bool, bool>? UnitsSpawned;

    protected override void Awake() => Singleton<C_GameManager>.Claim(this, keepAcrossScenes: false);

    /// <summary>The pool of a colour (blue 2, green 1, purple 4, red 0, yellow 3), or -1 for a colour with none.</summary>
    public static int PoolIndex(ColorType color) => color switch
    {
        ColorType.BLUE => 2,
        ColorType.GREEN => 1,
        ColorType.PURPLE => 4,
        ColorType.RED => 0,
        ColorType.YELLOW => 3,
        _ => -1,
    };

    /// <summary>The combo multiplier a unit carries for the board's match count: one less, at most 4.</summary>
    public static int CarriedMultiplier(int multiplier) => Math.Min(multiplier - 1, 4);

    public void FillCommanderCharges(ColorType thisColor)
    {
        // A unit landing after the result (its last target fell) charges nobody behind the end screen.
        if (PVPManager.instance is { turnCycleStopped: true }) return;
        ChargesFilled?.Invoke(thisColor);
        // A practice bot that casts charges its own heroes on its turn, as a person's client does.
        var team = PVPManager.instance switch
        {
            { whosePlayerTurn: true } => commanderList,
            { BotCasts: true } pvp => pvp.enemyTeamCommanders,
            _ => [],
        };
        foreach (var commander in team)
            if (commander.commanderColor == thisColor) commander.IncreaseCharges(false, 0);
    }

    /// <summary>Takes every unit still in flight off the field: once the result is known, nothing moves behind the end screen.</summary>
    public void GroundUnits()
    {
        foreach (var pool in unitPoolingList)
            foreach (var u in pool.unit)
                if (!u.IsDestroyed && u.GameObject.ActiveSelf) u.Deactivate();
    }

    public void SpawnUnits(Vector3 pos, ColorType color, int XInfoLocation, int multiplier, bool initialClear, bool isRigged)
    {
        UnitsSpawned?.Invoke(pos, color, XInfoLocation, multiplier, initialClear, isRigged);
        // The board's cascade may clear tiles after the result: their units would fly out behind the end screen.
        if (PVPManager.instance is { turnCycleStopped: true }) return;

        // 1. The colour's pool; a scene without unit templates only passes the request on.
        var index = PoolIndex(color);
        if (index < 0 || index >= unit.Length || index >= unitPoolingList.Length) return;
        var pool = unitPoolingList[index].unit;

        // 2. The combo step it carries.
        var carried = CarriedMultiplier(multiplier);

        // 3. The last free unit of the pool.
        S_Unit? chosen = null;
        foreach (var u in pool)
            if (!u.IsDestroyed && !u.GameObject.ActiveSelf) chosen = u;

        if (chosen != null)
        {
            // 4. Reuse it, drawn as a new one.
            AsMade.Restore(chosen.GameObject);
            Dress(chosen, pos, carried, XInfoLocation, initialClear, isRigged);
            chosen.GameObject.SetActive(true);
            chosen.GameObject.Position = pos;
            chosen.Launch();
        }
        else
        {
            // 5. A new one, added to the pool once it is on its way.
            if (World.Resources.Instantiate(unit[index], unitPool)?.GetComponent<S_Unit>() is not { } made) return;
            made.GameObject.Position = pos;
            made.GameObject.LocalRotation = 0f;
            AsMade.Keep(made.GameObject);
            Dress(made, pos, carried, XInfoLocation, initialClear, isRigged);
            made.Launch();
            pool.Add(made);
            chosen = made;
        }

        // 7. The round's tally: combo and timer factors, no colour.
        roundDamage += S_DamageManager.instance?.ReturnFinalDamage(chosen.initDamage, false, carried, initialClear) ?? chosen.initDamage;
    }

    /// <summary>
    /// Fills each colour's pool ahead of play with units at rest, so the clears of a match make none. A unit draws
    /// its random numbers when it flies, so a filled pool leaves the match's random sequence as it was.
    /// </summary>
    public void Reserve(int perColour)
    {
        for (var index = 0; index < unit.Length && index < unitPoolingList.Length; index++)
        {
            var pool = unitPoolingList[index].unit;
            while (pool.Count < perColour && World.Resources.Instantiate(unit[index], unitPool)?.GetComponent<S_Unit>() is { } made)
            {
                made.GameObject.SetActive(false);
                AsMade.Keep(made.GameObject);
                pool.Add(made);
            }
        }
    }

    static void Dress(S_Unit u, Vector3 pos, int carried, int column, bool initialClear, bool isRigged)
    {
        u.GameObject.Position = pos;
        u.riggedUnit = isRigged;
        u.postMatchCalculation = initialClear;
        u.currentMultiplier = carried;
        u.xPosition = column;
    }
}
