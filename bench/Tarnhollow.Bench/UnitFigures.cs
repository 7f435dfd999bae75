/*
 * Sets up a headless battle with two teams of five commanders and measures 30 frames while a
 * volley of units flies. Print builds the world and managers, then calls Launch twice: the first
 * volley fills the pools, the second is the one measured. A fixed seed keeps the random choices
 * the same from run to run.
 */
using System.Diagnostics;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>100 attack units in flight at once, pools warm: the cost and allocation of a frame while they fly.</summary>
static class UnitFigures
{
    const int Units = 100;
    static readonly ColorType[] Colours = [ColorType.RED, ColorType.GREEN, ColorType.BLUE, ColorType.YELLOW, ColorType.PURPLE];

    public static void Print()
    {
        using var world = new World(random: new SeededRandom(5));
        ClientBoot.Register(world);
        // Offline and not practice: units fly their whole course and time out, hitting nobody.
        world.Create("Profile").AddComponent<PlayerStaticData>();
        var pvp = world.Create("PVPManager").AddComponent<PVPManager>();
        pvp.whosePlayerTurn = true;
        pvp.playerTeamCommanders = Team(world, true);
        pvp.enemyTeamCommanders = Team(world, false);
        // The teams must be assigned before the lanes are worked out for each side.
        pvp.UpdateLanesOccupiedPlayer();
        pvp.UpdateLanesOccupiedEnemy();
        var battle = BattleTemplates.AddBattleManagers(world, pvp.playerTeamCommanders);
        world.RunFrames(10);

        Launch(battle);
        // Three seconds let the first volley finish, so its units can be used again by the next.
        world.RunFor(3);
        Launch(battle);
        // Two frames pass after the launch, leaving the cost of spawning out of the figures.
        world.RunFrames(2);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        const int frames = 30;
        world.RunFrames(frames);
        clock.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;

        Console.WriteLine($"units ({Units} in flight at once, pools warm)");
        Console.WriteLine($"  frame step: {clock.Elapsed.TotalMicroseconds / frames,8:F1} µs   {bytes,6:F1} B allocated per frame");
    }

    /// <summary>
    /// Slot and colour both follow i % 5, so each of the five slots sends 20 units in one colour.
    /// </summary>
    static void Launch(C_GameManager battle)
    {
        for (var i = 0; i < Units; i++)
            battle.SpawnUnits(new Vector3(BattleTemplates.SlotX(i % 5), -1f, 0), Colours[i % 5], i % 7, 1, false, false);
    }

    /// <summary>
    /// Builds one commander per slot, coloured by the same table Launch uses, so units match the
    /// commander in their slot.
    /// </summary>
    static S_Commander[] Team(World world, bool player)
    {
        var team = new S_Commander[5];
        for (var i = 0; i < 5; i++)
        {
            var c = BattleTemplates.BuildCommander(world, null, player, i);
            c.commanderColor = Colours[i];
            c.totalHealth = 1000;
            c.unitDamage = 40;
            c.maxCharges = 10;
            c.Init(player, i, GemArt.Hue(Colours[i]), 0, false, null);
            team[i] = c;
        }
        return team;
    }
}
