/*
 * Sets up a small battle with known numbers, so that a test can work out by hand what a hit, a
 * charge or a mark must give. The constructor makes the profile and the match manager first, since
 * both teams are stored on that manager, and the battle managers then take the player's team; the
 * board comes last, when asked for. Thirty frames run before a test gets control. Tests then act
 * through the exposed objects, step time through Game and read the recorded events through Sent or
 * SentWith.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

/// <summary>
/// A headless battle: both teams of five built from the templates and placed, the battle managers, and
/// optionally the board. Every commander starts with 1000 health and covers the lanes of an unshaped formation;
/// sent events are recorded.
/// </summary>
sealed class BattleFixture : IDisposable
{
    /// <summary>
    /// Indexed by slot. Neighbours overlap on lanes 1, 2, 4 and 5, while lanes 0, 3 and 6 have a
    /// single coverer each.
    /// </summary>
    public static readonly int[][] OpenLanes = [[0, 1], [1, 2], [2, 3, 4], [4, 5], [5, 6]];

    public BattleFixture(ColorType[]? playerColours = null, ColorType[]? enemyColours = null, bool practice = true, bool online = false,
        bool withBoard = false)
    {
        Game = new TestWorld();
        var world = Game.World;
        Profile = world.Create("Profile").AddComponent<PlayerStaticData>();
        Profile.isOnlineMatch = online;
        Profile.isPracticeMode = practice;
        Pvp = world.Create("PVPManager").AddComponent<PVPManager>();
        Pvp.practiceMode = practice;
        Pvp.whosePlayerTurn = true;
        // A timer of 7 leaves damage unscaled, so a test that does not set its own timer sees only
        // the colour, combo and defence factors.
        Pvp.lastRecordedTimerInstance = 7;
        Game.Seat();

        Pvp.playerTeamCommanders = Team(world, true, playerColours ?? [ColorType.RED, ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.YELLOW]);
        Pvp.enemyTeamCommanders = Team(world, false, enemyColours ?? [ColorType.GREEN, ColorType.BLUE, ColorType.YELLOW, ColorType.PURPLE, ColorType.RED]);
        Battle = BattleTemplates.AddBattleManagers(world, Pvp.playerTeamCommanders);
        if (withBoard) Grid = BoardBuilder.Build(world, Vector2.Zero);
        Game.Frames(30);
    }

    static S_Commander[] Team(World world, bool player, ColorType[] colours)
    {
        var team = new S_Commander[5];
        for (var i = 0; i < 5; i++)
        {
            var c = BattleTemplates.BuildCommander(world, null, player, i);
            c.commanderID = i + 1;
            c.commanderName = $"Hero {i + 1}";
            c.commanderColor = colours[i];
            c.totalHealth = 1000;
            c.unitDamage = 40;
            c.maxCharges = 10;
            c.skillCost = 5;
            c.subSkillCost = 8;
            // The lane numbers are copied into the commander's own list, so a test may clear that
            // list without changing the shared table.
            c.lanesOccupied.AddRange(OpenLanes[i]);
            c.Init(player, i, GemArt.Hue(colours[i]), i % 3, false, null);
            team[i] = c;
        }
        return team;
    }

    public TestWorld Game { get; }
    public World World => Game.World;
    public PlayerStaticData Profile { get; }
    public PVPManager Pvp { get; }
    public C_GameManager Battle { get; }
    public C_Grid? Grid { get; }
    /// <summary>
    /// Looked up through the static instance on each access, unlike the managers the fixture holds
    /// itself.
    /// </summary>
    public S_DamageManager Damage => S_DamageManager.instance!;
    public S_Commander[] Player => Pvp.playerTeamCommanders;
    public S_Commander[] Enemy => Pvp.enemyTeamCommanders;
    public List<(byte Code, object[]? Content)> Sent => Game.Sent;

    /// <summary>
    /// Suits only events whose content is made of boxed ints: another element type, or an event
    /// without content, makes the cast throw.
    /// </summary>
    public List<int[]> SentWith(byte code) => [.. Sent.Where(s => s.Code == code).Select(s => s.Content!.Cast<int>().ToArray())];

    /// <summary>Releases a unit from a point between the two teams, in a lane.</summary>
    public void Release(ColorType colour, int lane, int multiplier = 1, bool initialClear = false, bool rigged = false) =>
        Battle.SpawnUnits(new Vector3(BattleTemplates.SlotX(Math.Min(lane, 4)), -1f, 0), colour, lane, multiplier, initialClear, rigged);

    public void Dispose() => Game.Dispose();
}
