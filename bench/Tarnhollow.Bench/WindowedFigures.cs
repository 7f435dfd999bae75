/*
 * Runs the stress scene in a game window for a set number of frames, then prints the figures the
 * host gathered. The scene is registered and loaded before Run, and the figures are read once it
 * returns.
 */
using Tarnhollow.Desktop;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>The stress scene in a real window at 720 × 1280, vsync off: work per frame over 600 frames after a second.</summary>
static class WindowedFigures
{
    const int Frames = 600;

    public static void Print()
    {
        // Only Linux is checked for a display; elsewhere the window is opened directly.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("windowed stress scene: skipped (no display; run under .ci/with-xvfb)");
            return;
        }
        using var world = new World(random: new SeededRandom(1));
        world.Scene.Register(StressScene.Name, StressScene.Build);
        // Adds a second's worth of frames to the measured ones: at a target of 60 the run lasts
        // 661.
        using var host = new GameWindowHost(world, new LaunchOptions { Frames = Frames + world.Clock.TargetFrameRate + 1 });
        world.Scene.Load(StressScene.Name);
        host.Run();
        var (frames, median, p99, bytes) = host.Figures;
        Console.WriteLine($"windowed stress scene (720 × 1280, vsync off, {frames} frames after the first second)");
        Console.WriteLine($"  work per frame: {median,6:F2} ms median   {p99,6:F2} ms p99   {bytes,8:F1} B allocated per frame");
    }
}
