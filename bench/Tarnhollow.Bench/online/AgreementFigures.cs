using System.Diagnostics;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Online;

/// <summary>
/// The online match harness as a figure: N whole autoplayed matches (two game worlds and the real plugin on one
/// virtual clock) spread over quick play, standard and deathmatch at 0, 50, 150 and 300 ms one way with ±50 %
/// jitter, every other dozen with the second client's frames varied as a window's are; on all cores. Prints, per
/// latency and mode, the matches, the turns played, the moments (hand-overs and results) whose digests the plugin
/// compared and those that differed, the summaries that mirror, the matches whose states the harness itself saw
/// differ, and the hand-overs at which the plugin's health count from the reports was not the agreed one; then
/// matches a minute and the digest's cost on a client.
/// </summary>
static class AgreementFigures
{
    static readonly double[] Latencies = [0, 50, 150, 300];
    static readonly MainMenuAction[] Modes = [MainMenuAction.QUICKPLAY, MainMenuAction.STANDARD, MainMenuAction.DEATHMATCH];
    const double Jitter = 0.5;
    const int DigestRepeats = 20_000;

    sealed record Played(double LatencyMs, MainMenuAction Mode, bool Finished, int Turns, int Compared, int Divergent, bool Mirrored, int StatesDiffering,
        int CountCorrected);

    public static void Print(int matches)
    {
        var cores = Environment.ProcessorCount;
        // The first matches of a process run before the JIT has settled.
        PlayAll(Math.Min(cores, matches), seedFrom: 1_000_000, cores);

        var watch = Stopwatch.StartNew();
        var played = PlayAll(matches, seedFrom: 1, cores);
        var minutes = watch.Elapsed.TotalMinutes;

        Console.WriteLine($"agreement: {matches} online matches through the real plugin, headless, ±{Jitter:P0} jitter, on {cores} cores");
        Console.WriteLine($"  {"latency",8} {"mode",-10} {"matches",7} {"ended",5} {"turns",6} {"compared",8} {"divergent",9} {"mirrored",8} {"states differ",13} {"count corrected",15}");
        foreach (var latency in Latencies)
            foreach (var mode in Modes)
            {
                var rows = played.Where(p => p.LatencyMs == latency && p.Mode == mode).ToList();
                if (rows.Count == 0) continue;
                Console.WriteLine($"  {latency,5} ms {mode,-10} {rows.Count,7} {rows.Count(r => r.Finished),5} {rows.Sum(r => r.Turns),6} " +
                    $"{rows.Sum(r => r.Compared),8} {rows.Sum(r => r.Divergent),9} {rows.Count(r => r.Mirrored),8} {rows.Count(r => r.StatesDiffering > 0),13} {rows.Sum(r => r.CountCorrected),15}");
            }
        Console.WriteLine($"  all: {played.Count} matches ({played.Count(p => !p.Finished)} unfinished), {played.Sum(p => p.Turns)} turns, " +
            $"{played.Sum(p => p.Compared)} moments compared, {played.Sum(p => p.Divergent)} divergent, " +
            $"{played.Count(p => p.Mirrored)} of {played.Count} summaries mirrored");
        Console.WriteLine($"  {played.Count / minutes:F0} matches a minute on {cores} cores ({watch.Elapsed.TotalSeconds:F1} s)");
        PrintDigestCost();
    }

    static List<Played> PlayAll(int matches, int seedFrom, int cores)
    {
        var played = new Played[matches];
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
        {
            var latency = Latencies[i % Latencies.Length];
            var mode = Modes[i / Latencies.Length % Modes.Length];
            using var harness = new OnlineMatchHarness(seedFrom + i, mode, new LinkConditions(latency, Jitter, VariedFrames: i / 12 % 2 == 1));
            var finished = harness.Play();
            var plugin = harness.Plugin;
            played[i] = new Played(latency, mode, finished, harness.Seats[0].Summary?.Turns ?? 0,
                plugin?.DigestsCompared ?? 0, plugin?.Divergences ?? 0, harness.SummariesMirror, harness.Divergences().Count,
                plugin?.CountCorrections ?? 0);
        });
        return [.. played];
    }

    // The digest of a real mid-match state, taken again and again on one thread: its time and what it allocates.
    static void PrintDigestCost()
    {
        using var harness = new OnlineMatchHarness(7, MainMenuAction.QUICKPLAY, new LinkConditions(0));
        var side = harness.Players[0];
        harness.Play(until: () => Singleton<PVPManager>.Of(side.World) is { turnCount: >= 6 });
        using (side.World.Enter())
        {
            if (PVPManager.instance is not { } pvp)
            {
                Console.WriteLine("  digest: not measured, the match was over before its sixth turn");
                return;
            }
            var digest = new StateDigest();
            for (var i = 0; i < 1000; i++) digest.Capture(pvp, 0, pvp.turnCount, TurnDigest.HandOver);
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < DigestRepeats; i++) digest.Capture(pvp, 0, pvp.turnCount, TurnDigest.HandOver);
            var seconds = watch.Elapsed.TotalSeconds;
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            Console.WriteLine($"  digest: {seconds / DigestRepeats * 1e6:F2} µs a turn on a client ({StateDigest.Size * sizeof(int)} bytes hashed, " +
                $"{(double)allocated / DigestRepeats:F0} bytes allocated a turn, mean of {DigestRepeats})");
        }
    }
}
