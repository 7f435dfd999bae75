using System.Diagnostics;
using Tarnhollow.Client.Autoplay;

namespace Tarnhollow.Desktop;

/// <summary>
/// Plays balance matches headless, each on its own world, over every core; match i's seed comes from the lab's seed
/// and i alone, and results are kept by index, so the table is the same for a seed however the matches are spread.
/// </summary>
public static class BalanceLab
{
    public static BalanceResult[] Run(int matches, int seed, int cores, Action<int>? progress = null)
    {
        var results = new BalanceResult[matches];
        var done = 0;
        Parallel.For(0, matches, new ParallelOptions { MaxDegreeOfParallelism = cores }, i =>
        {
            results[i] = BalanceMatch.Play(MatchSeed(seed, i));
            progress?.Invoke(Interlocked.Increment(ref done));
        });
        return results;
    }

    // A fixed mix, not HashCode (randomised per process), so seeds are the same from run to run.
    public static int MatchSeed(int seed, int index)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u ^ (uint)index * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (int)h;
        }
    }

    /// <summary>The command-line lab: plays, prints the table, writes balance.csv and balance.png into <paramref name="folder"/>.</summary>
    public static int Report(int matches, int seed, string folder)
    {
        var cores = Environment.ProcessorCount;
        Console.WriteLine($"Balance lab: {matches} matches, seed {seed}, {cores} cores, both sides the Champion bot");
        var watch = Stopwatch.StartNew();
        var step = Math.Max(1, matches / 10);
        var results = Run(matches, seed, cores, done =>
        {
            if (done % step == 0 || done == matches) Console.Error.WriteLine($"  {done} of {matches} matches played");
        });
        var seconds = watch.Elapsed.TotalSeconds;
        var table = BalanceTable.Of(results);
        Console.Write(table.Text());
        Console.WriteLine($"{matches} matches in {seconds:F1} s ({matches / seconds:F1} matches a second)");

        Directory.CreateDirectory(folder);
        var csv = Path.Combine(folder, "balance.csv");
        var png = Path.Combine(folder, "balance.png");
        File.WriteAllText(csv, table.Csv());
        BalanceChart.Save(table, png);
        Console.WriteLine($"Wrote {csv} and {png}");
        return 0;
    }
}
