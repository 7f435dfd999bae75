using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>
/// The practice battle in a real window at 720 × 1280, vsync off, with sound, the autoplayer playing the local side:
/// work per frame and bytes per frame over a whole match, from the coin toss to the end screen (roster screen and
/// loading left out), and the worst frame.
/// </summary>
static class BattleWindowFigures
{
    // A match ends well within this many frames (ten minutes at 60 a second); past it the run gives up.
    const int Frames = 10 * 60 * 60;
    // The roster is filled and the coin tossed well within this; past it the run gives up.
    const int MaxFramesToStart = 60 * 60;
    /// <summary>The aim for the worst frame of a match.</summary>
    const double WorstFrameAimMs = 50;

    public static void Print()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("battle window: skipped (no display; run under .ci/with-xvfb)");
            return;
        }
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-bench-{Guid.NewGuid():N}.json");
        try
        {
            using var log = GameLog.Silent();
            using var audio = new SoundEffectAudioBackend(log);
            using var world = new World(log, new SeededRandom(2), preferences, audio);
            ClientBoot.Register(world);
            // More matches than the run lasts: the recorder, not the autoplayer, ends it.
            AutoPlayer.Begin(world, 100);
            using var host = new GameWindowHost(world, new LaunchOptions { Frames = MaxFramesToStart + Frames });
            var recorder = world.Create("FigureRecorder").AddComponent<RecordAfterMatchStart>();
            world.Scene.DontDestroyOnLoad(recorder.GameObject);
            recorder.host = host;
            recorder.bytes = new long[Frames];
            var longFrames = new List<string>();
            log.Written += (_, line) =>
            {
                if (recorder.counted >= 0 && (line.StartsWith("Long frame", StringComparison.Ordinal) || line.StartsWith("Heavy frame", StringComparison.Ordinal))) longFrames.Add(line);
            };
            MainMenuScene.StartPractice(world);
            host.Run();

            if (!recorder.ended)
            {
                Console.WriteLine($"battle window: no match ended within {MaxFramesToStart + Frames} frames; no figures");
                return;
            }
            var (frames, median, p99, bytes) = host.Figures;
            var worst = host.WorstFrameMs;
            Console.WriteLine($"battle window (practice, autoplay, 720 × 1280, vsync off, a whole match: {frames} frames from the coin toss to the " +
                $"end screen, {recorder.ownTurnFrames} of them in the local player's turns)");
            Console.WriteLine($"  work per frame: {median,6:F2} ms median   {p99,6:F2} ms p99   {worst,6:F1} ms worst " +
                $"(aim: none over {WorstFrameAimMs:F0} ms)   {bytes,8:F1} B allocated per frame (aim: 0)");
            Console.WriteLine($"  of which drawing the scene: {host.DrawingBytesPerFrame:F1} B per frame");
            var counted = recorder.bytes.AsSpan(0, recorder.counted);
            var allocating = 0;
            var largest = 0;
            for (var i = 0; i < counted.Length; i++)
            {
                if (counted[i] > 0) allocating++;
                if (counted[i] > counted[largest]) largest = i;
            }
            counted.Sort();
            Console.WriteLine($"  frames that allocate: {allocating} of {counted.Length}; " +
                $"{counted[(int)(counted.Length * 0.99)]} B at the 99th percentile, {counted[^1]} B at most (frame {largest + 1})");
            Console.WriteLine($"  frames over {WorstFrameAimMs:F0} ms or allocating 64 KiB or more: {longFrames.Count}");
            foreach (var line in longFrames.Take(30)) Console.WriteLine($"    {line}");
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    // Restarts the window's figures as the coin is tossed, then closes the window when the end screen shows.
    // What each frame allocates, from one of these updates to the next, shows whether the bytes come steadily or in bursts.
    sealed class RecordAfterMatchStart : Component
    {
        public GameWindowHost host = null!;
        public long[] bytes = [];
        public int counted = -1;
        public int ownTurnFrames;
        public bool ended;
        long allocated;

        protected override void Update()
        {
            var pvp = PVPManager.instance;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (counted < 0)
            {
                if (pvp is not { matchStarted: true }) return;
                host.ResetFigures();
                counted = 0;
                allocated = now;
                return;
            }
            bytes[counted++] = now - allocated;
            allocated = now;
            if (pvp is { whosePlayerTurn: true }) ownTurnFrames++;
            ended = pvp is { IsEndScreenShowing: true };
            if (ended || counted >= bytes.Length) World.Quit();
        }
    }
}
