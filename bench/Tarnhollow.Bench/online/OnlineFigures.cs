using System.Diagnostics;
using Tarnhollow.Bench.Realtime;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Bench.Online;

/// <summary>
/// Online play through the game's own server on a free loopback port: from the second of two quick-play searches
/// to the coin toss on both (two headless game worlds at the wall clock's pace); the round trip of a swap, from the
/// mover's 15 to the peer's 51; and the battle window's frames during a quick-play match against the server's bot.
/// </summary>
static class OnlineFigures
{
    const int Searches = 5;
    const int Swaps = 600;
    // A swap every so often, not back to back: two frames a swap stay well under the server's 200 a second.
    static readonly TimeSpan SwapGap = TimeSpan.FromMilliseconds(15);
    static readonly TimeSpan SearchLimit = TimeSpan.FromSeconds(60);
    const float Frame = 1f / 60;
    // A match ends well within this many frames (ten minutes at 60 a second); past it the run gives up.
    const int MatchFrames = 10 * 60 * 60;
    const int MaxFramesToStart = 2 * 60 * 60;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        using var host = new World(GameLog.Silent());
        await using var server = new EmbeddedServer(host, FreePort(), botWaitSeconds: 1);
        server.StartInBackground();
        await server.Ready;
        if (!server.Hosting)
        {
            Console.WriteLine("online: the game's own server did not start; no figures");
            return;
        }
        var realtime = RoomServiceAddress.Of(server.Http)!;

        var tossed = new List<double>();
        var seen = new List<double>();
        for (var i = 0; i < Searches; i++)
        {
            if (await SearchToCoinToss(realtime, 10 + 2 * i) is not { } run) continue;
            tossed.Add(run.tossed);
            seen.Add(run.seen);
        }
        if (seen.Count == 0) Console.WriteLine("online quick play to the coin toss: no search reached it");
        else
            Console.WriteLine($"online quick play, from the second search to the coin toss on both (two headless clients, {seen.Count} runs): " +
                $"the coin tossed (61) after median {Percentile(tossed, 0.5):F2} s ({tossed.Min():F2}–{tossed.Max():F2}), seen once the splash " +
                $"has gone after median {Percentile(seen, 0.5):F2} s ({seen.Min():F2}–{seen.Max():F2})");

        var trips = await SwapRoundTrips(realtime);
        Console.WriteLine($"online swap round trip, 15 → the peer's 51 through the game's own server ({trips.Count} swaps, one every " +
            $"{SwapGap.TotalMilliseconds:F0} ms): p50 {Percentile(trips, 0.5):F2} ms, p99 {Percentile(trips, 0.99):F2} ms, worst {trips.Max():F2} ms");

        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Console.WriteLine("online battle window: skipped (no display; run under .ci/with-xvfb)");
        else BattleWindow(realtime);
    }

    // Two game clients at the wall clock's pace: the first presses QUICK PLAY and searches; once its room is made the
    // second does. Seconds from the second's search (its splash showing) to both having the coin tossed behind the
    // splash, and to both showing it with the splash gone.
    static async Task<(double tossed, double seen)?> SearchToCoinToss(Uri realtime, int seed)
    {
        using var first = Client(realtime, seed);
        using var second = Client(realtime, seed + 1);
        var clock = Stopwatch.StartNew();
        var worlds = new List<World> { first.world };
        double? searched = null;
        double? tossed = null;
        first.world.Scene.Load(MainMenuScene.Name);
        while (clock.Elapsed < SearchLimit)
        {
            var frameStart = clock.Elapsed;
            foreach (var world in worlds) world.Step(Frame);
            if (worlds.Count == 1 && first.service.InRoom)
            {
                second.world.Scene.Load(MainMenuScene.Name);
                worlds.Add(second.world);
            }
            if (searched == null && worlds.Count == 2 && SplashShown(second.world))
                searched = clock.Elapsed.TotalSeconds;
            if (searched != null && tossed == null && CoinShown(first.world) && CoinShown(second.world)) tossed = clock.Elapsed.TotalSeconds - searched;
            if (tossed != null && CoinShown(first.world) && CoinShown(second.world) && !SplashShown(first.world) && !SplashShown(second.world))
                return (tossed.Value, clock.Elapsed.TotalSeconds - searched!.Value);
            var ahead = TimeSpan.FromSeconds(Frame) - (clock.Elapsed - frameStart);
            if (ahead > TimeSpan.Zero) await Task.Delay(ahead);
        }
        return null;
    }

    static bool CoinShown(World world) => Singleton<PVPManager>.Of(world) is { coinTossCanvas.ActiveSelf: true };

    static bool SplashShown(World world) => Singleton<MatchmakingSplash>.Of(world) is { GameObject.ActiveSelf: true };

    sealed class HeadlessClient(World world, WebSocketRoomService service, string preferences) : IDisposable
    {
        public readonly World world = world;
        public readonly WebSocketRoomService service = service;

        public void Dispose()
        {
            world.Dispose();
            File.Delete(preferences);
        }
    }

    static HeadlessClient Client(Uri realtime, int seed)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-bench-{Guid.NewGuid():N}.json");
        var world = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
        ClientBoot.Register(world);
        var service = new WebSocketRoomService(world, realtime);
        world.Realtime.Use(service);
        PlayerTemplates.AddPlayerData(world).thisPlayer.playername = $"Bench {seed}";
        AutoPlayer.Begin(world, 1).mode = MainMenuAction.QUICKPLAY;
        return new HeadlessClient(world, service, preferences);
    }

    // Two wire clients in a quick-play room, past the coin toss: the mover swaps, the peer's 51 is timed, the mover
    // confirms; after the turn's last swap the board is reported settled and no skill is cast, and the turn passes.
    static async Task<List<double>> SwapRoundTrips(Uri realtime)
    {
        Dictionary<string, string> props = new() { ["Game Mode"] = "TestMatch", ["QuickPlay"] = "True", ["Bench"] = "swaps" };
        await using var a = await LoadClient.ConnectAsync(realtime, "1", "swapper a");
        await a.SendAsync(new CreateFrame("Swap figures", props, ["Game Mode"], 2, "TestMatch"));
        await a.ExpectAsync<JoinedFrame>();
        await using var b = await LoadClient.ConnectAsync(realtime, "1.0", "swapper b");
        await b.SendAsync(new JoinRandomFrame(new() { ["Bench"] = "swaps" }));
        await b.ExpectAsync<JoinedFrame>();
        int[] heroes = [1, 2, 3, 4, 5];
        object[] team = [heroes, new[] { 0, 1, 2, 3, 4 }, new[] { 100, 100, 100, 100, 100 }, new int[5], new int[5], new int[5]];
        foreach (var client in new[] { a, b }) await client.SendAsync(new RaiseFrame(EventCode.OwnTeam, [.. team, "bench"]));
        foreach (var client in new[] { a, b })
        {
            await client.ExpectEventAsync(EventCode.OpponentName);
            await client.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
        }
        var starts = new bool[2];
        var clients = new[] { a, b };
        for (var i = 0; i < 2; i++) starts[i] = (await clients[i].ExpectEventAsync(EventCode.CoinToss)).Data is [1, ..] or [1L, ..];
        var mover = Array.IndexOf(starts, true);

        var trips = new List<double>();
        for (var turn = 1; trips.Count < Swaps; turn++)
        {
            var (own, peer) = (clients[mover], clients[1 - mover]);
            var moves = turn == 1 ? MatchRules.FirstTurnMoves : MatchRules.MovesPerTurn;
            for (var move = 0; move < moves; move++)
            {
                await Task.Delay(SwapGap);
                var sent = Stopwatch.GetTimestamp();
                await own.SendAsync(new RaiseFrame(EventCode.SwapRequest, [move, 2, move + 1, 2]));
                await peer.ExpectEventAsync(EventCode.PerformSwap);
                trips.Add(Stopwatch.GetElapsedTime(sent).TotalMilliseconds);
                await own.ExpectEventAsync(EventCode.PerformSwap);
                await own.SendAsync(new RaiseFrame(EventCode.SwapDone));
            }
            await own.ExpectEventAsync(EventCode.MovesUsedUp);
            await own.SendAsync(new RaiseFrame(EventCode.BoardSettled));
            await own.ExpectEventAsync(EventCode.SkillCheckAsked);
            await own.SendAsync(new RaiseFrame(EventCode.SkillAnswer, [SkillAnswer.NoSkill]));
            await own.ExpectEventAsync(EventCode.TurnHandedOver);
            await peer.ExpectEventAsync(EventCode.TurnHandedOver);
            mover = 1 - mover;
        }
        if (a.Errors + b.Errors > 0) Console.WriteLine($"  (the server refused {a.Errors + b.Errors} of the swap figures' events)");
        return trips;
    }

    // The window plays quick play from the menu; alone in its room, it is joined by the server's bot after a second.
    static void BattleWindow(Uri realtime)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-bench-{Guid.NewGuid():N}.json");
        try
        {
            using var log = GameLog.Silent();
            using var audio = new SoundEffectAudioBackend(log);
            using var world = new World(log, new SeededRandom(5), preferences, audio);
            ClientBoot.Register(world);
            world.Realtime.Use(new WebSocketRoomService(world, realtime));
            // More matches than the run lasts: the recorder, not the autoplayer, ends it.
            AutoPlayer.Begin(world, 100).mode = MainMenuAction.QUICKPLAY;
            using var window = new GameWindowHost(world, new LaunchOptions { Frames = MaxFramesToStart + MatchFrames });
            var recorder = MatchFrameRecorder.Add(world, window, MatchFrames);
            world.Scene.Load(MainMenuScene.Name);
            window.Run();
            if (!recorder.ended) Console.WriteLine($"online battle window: no match ended within {MaxFramesToStart + MatchFrames} frames; no figures");
            else recorder.Print("quick play online against the server's bot", BattleWindowFigures.WorstFrameAimMs);
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    static double Percentile(List<double> values, double p)
    {
        var sorted = values.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }
}
