using System.Diagnostics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>
/// Whole practice matches played headless by the autoplayer, as `--practice --autoplay --headless` runs them:
/// how much faster than real time they go, the cost of a 1/60 s step, and what a frame allocates.
/// </summary>
static class MatchFigures
{
    const int Matches = 5;
    const int FirstSeed = 1;
    const int WarmUpMatches = 8;
    const int FramesPerSecond = 60;
    // A match that has not ended after half an hour of game time is counted as unfinished.
    const int MaxFramesPerMatch = 30 * 60 * FramesPerSecond;

    public static void Print()
    {
        var stepTicks = new long[Matches * MaxFramesPerMatch];
        // Matches of other seeds first: the JIT takes seconds of play to settle on its final code, and with fewer of
        // them the printed speed wandered by a factor of two between runs. The first shows what a fresh process gets.
        var first = Play(FirstSeed + Matches, stepTicks, 0);
        for (var i = 1; i < WarmUpMatches; i++) Play(FirstSeed + Matches + i, stepTicks, 0);

        var totals = new MatchRun();
        var recorded = 0;
        for (var i = 0; i < Matches; i++)
        {
            var run = Play(FirstSeed + i, stepTicks, recorded);
            recorded += run.frames;
            totals.Add(run);
        }

        var steps = stepTicks.AsSpan(0, recorded);
        steps.Sort();
        var meanUs = totals.ticks * 1e6 / Stopwatch.Frequency / totals.frames;
        var p99Us = steps[Math.Min(recorded - 1, (int)(recorded * 0.99))] * 1e6 / Stopwatch.Frequency;
        var gameSeconds = totals.frames / (double)FramesPerSecond;
        var wallSeconds = totals.ticks / (double)Stopwatch.Frequency;

        Console.WriteLine($"practice matches (headless, autoplay, {Matches} matches, seeds {FirstSeed}–{FirstSeed + Matches - 1}, " +
            $"{totals.finished} finished, {totals.turns / (double)Math.Max(1, totals.finished):F1} turns and " +
            $"{totals.matchSeconds / Math.Max(1, totals.finished):F0} s of match time on average)");
        Console.WriteLine($"  speed: {gameSeconds / wallSeconds,6:F0}× real time ({gameSeconds:F0} s of game time in {wallSeconds:F2} s)");
        Console.WriteLine($"  first match played in this process: {first.frames / (double)FramesPerSecond / (first.ticks / (double)Stopwatch.Frequency),6:F0}× real time");
        Console.WriteLine($"  frame step: {meanUs,8:F1} µs mean   {p99Us,8:F1} µs p99");
        Console.WriteLine($"  allocated: {totals.bytes / (double)totals.frames,8:F0} B per frame over the whole run   " +
            $"{totals.playBytes / (double)Math.Max(1, totals.playFrames),8:F0} B per frame in play (coin toss to end screen)");
        Console.WriteLine($"  from the third turn on: {totals.steadyBytes / (double)Math.Max(1, totals.steadyFrames),6:F1} B per frame, " +
            $"{100.0 * totals.steadyAllocating / Math.Max(1, totals.steadyFrames):F1} % of the frames allocating");
    }

    // One match from the main menu's PRACTICE to the autoplayer's quit; each step's time goes into `stepTicks`.
    static MatchRun Play(int seed, long[] stepTicks, int offset)
    {
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-bench-{Guid.NewGuid():N}.json");
        var run = new MatchRun();
        try
        {
            using var world = new World(GameLog.Silent(), new SeededRandom(seed), preferences);
            ClientBoot.Register(world);
            var player = AutoPlayer.Begin(world, 1);
            player.MatchFinished += summary =>
            {
                run.finished++;
                run.turns += summary.Turns;
                run.matchSeconds += summary.MatchSeconds;
            };
            MainMenuScene.StartPractice(world);

            const float step = 1f / FramesPerSecond;
            while (!world.QuitRequested && run.frames < MaxFramesPerMatch)
            {
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                world.Step(step);
                var ticks = Stopwatch.GetTimestamp() - start;
                var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

                stepTicks[offset + run.frames] = ticks;
                run.frames++;
                run.ticks += ticks;
                run.bytes += bytes;
                if (PVPManager.instance is { matchStarted: true, IsEndScreenShowing: false } pvp)
                {
                    run.playFrames++;
                    run.playBytes += bytes;
                    // After both sides' first turn: what steady play allocates.
                    if (pvp.turnCount >= 3)
                    {
                        run.steadyFrames++;
                        run.steadyBytes += bytes;
                        if (bytes > 0) run.steadyAllocating++;
                    }
                }
            }
        }
        finally
        {
            File.Delete(preferences);
        }
        return run;
    }

    sealed class MatchRun
    {
        public int frames;
        public long ticks;
        public long bytes;
        public int playFrames;
        public long playBytes;
        public int steadyFrames;
        public long steadyBytes;
        public int steadyAllocating;
        public int finished;
        public int turns;
        public double matchSeconds;

        public void Add(MatchRun other)
        {
            frames += other.frames;
            ticks += other.ticks;
            bytes += other.bytes;
            playFrames += other.playFrames;
            playBytes += other.playBytes;
            steadyFrames += other.steadyFrames;
            steadyBytes += other.steadyBytes;
            steadyAllocating += other.steadyAllocating;
            finished += other.finished;
            turns += other.turns;
            matchSeconds += other.matchSeconds;
        }
    }
}
