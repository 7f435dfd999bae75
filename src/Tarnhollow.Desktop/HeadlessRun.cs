using System.Diagnostics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

/// <summary>The game with no window: whole frames of 1/60 s on the virtual clock, as fast as the machine goes.</summary>
static class HeadlessRun
{
    public static int Run(World world, LaunchOptions options)
    {
        var rate = world.Clock.TargetFrameRate;
        var frames = options.Frames ?? (int)Math.Round((options.Seconds ?? LaunchOptions.DefaultHeadlessSeconds) * rate);
        var step = 1f / rate;
        var watch = Stopwatch.StartNew();
        var ran = 0;
        while (ran < frames && !world.QuitRequested)
        {
            world.Step(step);
            ran++;
        }
        world.Log.Info($"Headless run of '{world.Scene.ActiveSceneName}': {ran} frames, {ran * (double)step:0.###} s of game time, " +
            $"in {watch.Elapsed.TotalMilliseconds:0} ms");
        return 0;
    }
}
