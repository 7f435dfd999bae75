using System.Diagnostics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Online;

/// <summary>
/// What a returning client spends rebuilding its match: whole autoplayed matches are played through the harness,
/// and each side's log is cut after its tenth turn hand-over, as the history a resume hands back then. A fresh
/// world plays that history headless at full speed through the game's own menu and battle screen, as the rebuild
/// does, until every step of it is played. Prints the wall time per rebuild (median and worst), the frames and game
/// seconds stepped, and the history's steps.
/// </summary>
static class ResumeFigures
{
    const int Turns = 10;
    const int Rebuilds = 10;
    const float Frame = 1f / 60;

    public static void Print()
    {
        var times = new List<double>();
        var frames = new List<int>();
        var steps = new List<int>();
        for (var seed = 1; times.Count < Rebuilds && seed < 200; seed++)
        {
            using var harness = new OnlineMatchHarness(seed, seed % 2 == 0 ? MainMenuAction.QUICKPLAY : MainMenuAction.DEATHMATCH, new LinkConditions(30, 0.5));
            if (!harness.Play() || harness.Log is not { } log) continue;
            foreach (var side in new[] { 0, 1 })
            {
                if (History(log, side) is not { } history) continue;
                var (seconds, stepped) = Rebuild(history, side, seed);
                if (double.IsNaN(seconds))
                {
                    Console.WriteLine($"resume: seed {seed} side {side}: the history was not rebuilt to turn {Turns}");
                    continue;
                }
                times.Add(seconds);
                frames.Add(stepped);
                steps.Add(history.Entries.Length);
            }
        }
        if (times.Count == 0)
        {
            Console.WriteLine($"resume: no match lasted {Turns} turns");
            return;
        }
        times.Sort();
        Console.WriteLine($"resume: rebuilding a match of {Turns} turns from its history, {times.Count} rebuilds: " +
            $"median {times[times.Count / 2] * 1000:F0} ms, worst {times[^1] * 1000:F0} ms (goal under 500 ms); " +
            $"{frames.Average():F0} frames ({frames.Average() * Frame:F0} s of game time) and {steps.Average():F0} logged steps each");
    }

    // The side's own entries up to its tenth hand-over, as the room's resume hands them back (no seed).
    static RoomLog? History(RoomLog log, int side)
    {
        var own = log.Entries.Where(e => e.Side == side).ToArray();
        var handOvers = 0;
        var end = Array.FindIndex(own, e => e is { Kind: RoomLogKind.Out, Code: EventCode.TurnHandedOver } && ++handOvers == Turns);
        return end < 0 ? null : log with { Seed = 0, Entries = own[..(end + 1)] };
    }

    static (double Seconds, int Frames) Rebuild(RoomLog history, int side, int seed)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-resume-bench-{Guid.NewGuid():N}.json");
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
            var clock = Stopwatch.StartNew();
            ReplayPlayer player;
            using (world.Enter())
            {
                ClientBoot.Register(world);
                PlayerTemplates.AddPlayerData(world).thisPlayer.playername = history.Players[side].Name;
                player = ReplayPlayer.Begin(world, history, side);
                OnlineStatus.Of(world).launch = new MenuLaunch(ReplayPlayer.ModeOf(history));
                world.Scene.Load(MainMenuScene.Name);
            }
            var stepped = 0;
            var limit = (history.Entries[^1].T / 1000.0 + 60) / Frame;
            for (; !player.Drained && stepped < limit; stepped++) world.Step(Frame);
            var seconds = clock.Elapsed.TotalSeconds;
            var turn = Singleton<Tarnhollow.Client.Match.PVPManager>.Of(world)?.turnCount ?? 0;
            // A history not played to its end, or short of its turns, is no rebuild.
            return player.Drained && turn >= Turns ? (seconds, stepped) : (double.NaN, stepped);
        }
        finally
        {
            File.Delete(preferences);
        }
    }
}
