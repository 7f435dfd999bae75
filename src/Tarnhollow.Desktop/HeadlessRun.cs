using System.Diagnostics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

/// <summary>The game with no window: whole frames of 1/60 s on the virtual clock, as fast as the machine goes (offline).</summary>
static class HeadlessRun
{
    /// <summary>
    /// Opens the first scene through <paramref name="open"/>, then runs the frames asked for, or an autoplayer's
    /// matches (online at the wall clock's pace, or --speed times it); with one, an error in the log from the opening on exits 1.
    /// </summary>
    public static int Run(World world, LaunchOptions options, AutoPlayer? autoplayer, Action open)
    {
        var errors = 0;
        world.Log.Written += (level, _) =>
        {
            if (level == LogLevel.Error) errors++;
        };
        open();

        var rate = world.Clock.TargetFrameRate;
        var limit = options.Frames ?? (options.Seconds ?? (autoplayer != null
            ? autoplayer.matchesToPlay * LaunchOptions.AutoplayMinutesPerMatch * 60
            : LaunchOptions.DefaultHeadlessSeconds)) * rate;
        var frames = (long)Math.Round(limit);
        var step = 1f / rate;
        var watch = Stopwatch.StartNew();
        long ran = 0;
        // Online, the other side lives on the wall clock: the frames keep its pace (or --speed times it) instead of
        // racing ahead.
        var pace = options.Launch != null ? new WallClockPace(options.Speed ?? 1, Thread.Sleep) : null;
        while (ran < frames && !world.QuitRequested)
        {
            world.Step(step);
            ran++;
            pace?.Keep(ran * (double)step);
        }
        world.Log.Info($"Headless run of '{world.Scene.ActiveSceneName}': {ran} frames, {ran * (double)step:0.###} s of game time, " +
            $"in {watch.Elapsed.TotalMilliseconds:0} ms");
        if (autoplayer == null) return 0;

        var unasked = options.Frames == null && options.Seconds == null;
        if (unasked && autoplayer.matchesPlayed < autoplayer.matchesToPlay)
            world.Log.Error($"Autoplay: {autoplayer.matchesPlayed} of {autoplayer.matchesToPlay} matches over after {ran * (double)step:0} s of game time");
        return errors > 0 ? 1 : 0;
    }
}
