using System.Numerics;
using Tarnhollow.Client.Board;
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

    /// <summary>The units in flight, in the order they were released: they land in that order.</summary>
    readonly List<S_Unit> flying = new(64);

    /// <summary>Units released and not yet landed.</summary>
    public int UnitsInFlight => flying.Count;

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
        if (IBattleMatch.Seat.Current is { turnCycleStopped: true }) return;
        ChargesFilled?.Invoke(thisColor);
        // A practice bot that casts charges its own heroes on its turn, as a person's client does.
        var team = IBattleMatch.Seat.Current switch
        {
            { whosePlayerTurn: true } => commanderList,
            { BotCasts: true } pvp => pvp.ReturnEnemyList(false),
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
        flying.Clear();
    }

    /// <summary>Lands the units at the head of the flight order that are ready, each seeing the health the ones before it left.</summary>
    public void LandInOrder()
    {
        while (flying.Count > 0)
        {
            var head = flying[0];
            if (head.IsDestroyed || !head.GameObject.ActiveSelf)
            {
                flying.RemoveAt(0);
                continue;
            }
            if (!(head.arrived || head.timedOut) || !head.Land()) return;
            // A landing that decides the match grounds the rest of the flight, emptying the list under us.
            if (flying.Count > 0 && flying[0] == head) flying.RemoveAt(0);
        }
    }

    public void SpawnUnits(Vector3 pos, ColorType color, int XInfoLocation, int multiplier, bool initialClear, bool isRigged)
    {
        UnitsSpawned?.Invoke(pos, color, XInfoLocation, multiplier, initialClear, isRigged);
        // The board's cascade may clear tiles after the result: their units would fly out behind the end screen.
        if (IBattleMatch.Seat.Current is { turnCycleStopped: true }) return;

        // 1. The colour's pool; a scene without unit templates only passes the request on.
        var index = PoolIndex(color);
        if (index < 0 || index >= unit.Length || index >= unitPoolingList.Length) return;
        var pool = unitPoolingList[index].unit;

        // 2. The combo step it carries.
        var carried = CarriedMultiplier(multiplier);

        // 3. The last free unit of the pool, drawn as a new one.
        var chosen = pool.LastIdle();

        if (chosen != null)
        {
            // 4. Reuse it.
            Dress(chosen, pos, carried, XInfoLocation, initialClear, isRigged);
            chosen.GameObject.SetActive(true);
            chosen.GameObject.Position = pos;
            flying.Add(chosen);
            chosen.Launch();
        }
        else
        {
            // 5. A new one, added to the pool (nothing in its launch reads the pool).
            if (World.Resources.Instantiate(unit[index], unitPool)?.GetComponent<S_Unit>() is not { } made) return;
            made.GameObject.Position = pos;
            made.GameObject.LocalRotation = 0f;
            pool.Add(made);
            Dress(made, pos, carried, XInfoLocation, initialClear, isRigged);
            flying.Add(made);
            made.Launch();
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
            while (pool.Count < perColour && pool.Add(World.Resources.Instantiate(unit[index], unitPool)?.GetComponent<S_Unit>()) is { } made)
                made.GameObject.SetActive(false);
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
