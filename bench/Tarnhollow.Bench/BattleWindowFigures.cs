using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop;
using Tarnhollow.Desktop.Audio;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>
/// The practice battle in a real window at 720 × 1280, vsync off, with sound, the autoplayer playing the local side:
/// work per frame over a fixed number of frames from the coin toss on, roster screen and loading left out.
/// </summary>
static class BattleWindowFigures
{
    const int Frames = 1800;
    // The roster is filled and the coin tossed well within this; past it the run gives up.
    const int MaxFramesToStart = 60 * 60;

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
            MainMenuScene.StartPractice(world);
            host.Run();

            if (recorder.counted < recorder.bytes.Length)
            {
                Console.WriteLine($"battle window: the match had not run {Frames} frames after {MaxFramesToStart + Frames} frames; no figures");
                return;
            }
            var (frames, median, p99, bytes) = host.Figures;
            Console.WriteLine($"battle window (practice, autoplay, 720 × 1280, vsync off, {frames} frames from the coin toss on, " +
                $"{recorder.ownTurnFrames} of them in the local player's turns)");
            Console.WriteLine($"  work per frame: {median,6:F2} ms median   {p99,6:F2} ms p99   {bytes,8:F1} B allocated per frame");
            var allocating = recorder.bytes.Count(b => b > 0);
            Array.Sort(recorder.bytes);
            Console.WriteLine($"  frames that allocate: {allocating} of {recorder.bytes.Length}; " +
                $"{recorder.bytes[(int)(recorder.bytes.Length * 0.99)]} B at the 99th percentile, {recorder.bytes[^1]} B at most");
        }
        finally
        {
            File.Delete(preferences);
        }
    }

    // Restarts the window's figures as the coin is tossed, then closes the window a fixed number of frames later.
    // What each frame allocates, from one of these updates to the next, shows whether the bytes come steadily or in bursts.
    sealed class RecordAfterMatchStart : Component
    {
        public GameWindowHost host = null!;
        public long[] bytes = [];
        public int counted = -1;
        public int ownTurnFrames;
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
            if (counted >= bytes.Length) World.Quit();
        }
    }
}
