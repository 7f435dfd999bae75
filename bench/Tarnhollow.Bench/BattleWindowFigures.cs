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
    public const double WorstFrameAimMs = 50;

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
            var recorder = MatchFrameRecorder.Add(world, host, Frames);
            MainMenuScene.StartPractice(world);
            host.Run();

            if (!recorder.ended)
            {
                Console.WriteLine($"battle window: no match ended within {MaxFramesToStart + Frames} frames; no figures");
                return;
            }
            recorder.Print("practice", WorstFrameAimMs);
        }
        finally
        {
            File.Delete(preferences);
        }
    }
}
