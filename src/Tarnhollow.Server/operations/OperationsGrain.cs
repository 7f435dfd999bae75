namespace Tarnhollow.Server.Operations;

/// <summary>
/// Keeps each silo's latest report and, per step of <see cref="Step"/>, its event totals, so the page can draw the
/// cluster's events a second over <see cref="History"/>. Held in memory only: a new activation fills up again
/// from the next reports.
/// </summary>
public sealed class OperationsGrain(TimeProvider clock) : Grain, IOperationsGrain
{
    public static readonly TimeSpan Step = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan History = TimeSpan.FromMinutes(5);
    // A silo silent for this long has left or died: it drops off the page.
    public static readonly TimeSpan Silent = TimeSpan.FromSeconds(15);

    readonly Dictionary<string, SiloFigures> latest = [];
    readonly Dictionary<string, SortedList<long, SiloFigures>> steps = [];

    public Task Report(SiloFigures figures)
    {
        latest[figures.Silo] = figures;
        if (!steps.TryGetValue(figures.Silo, out var series)) steps[figures.Silo] = series = [];
        series[figures.At.ToUnixTimeMilliseconds() / (long)Step.TotalMilliseconds] = figures;
        var oldest = (figures.At - History).ToUnixTimeMilliseconds() / (long)Step.TotalMilliseconds;
        while (series.Count > 0 && series.Keys[0] < oldest) series.RemoveAt(0);
        return Task.CompletedTask;
    }

    public Task<ClusterFigures> Figures()
    {
        var now = clock.GetUtcNow();
        foreach (var silo in latest.Where(s => now - s.Value.At > Silent).Select(s => s.Key).ToList())
        {
            latest.Remove(silo);
            steps.Remove(silo);
        }
        return Task.FromResult(new ClusterFigures([.. latest.Values.OrderBy(s => s.Silo)], Rates()));
    }

    // Each silo's rate over a step is its totals' change since its previous step; the cluster's is their sum.
    RatePoint[] Rates()
    {
        var sums = new SortedDictionary<long, (double In, double Out)>();
        foreach (var series in steps.Values)
            for (var i = 1; i < series.Count; i++)
            {
                var (before, after) = (series.Values[i - 1], series.Values[i]);
                var seconds = (after.At - before.At).TotalSeconds;
                if (seconds <= 0) continue;
                var sum = sums.GetValueOrDefault(series.Keys[i]);
                sums[series.Keys[i]] = (sum.In + (after.EventsIn - before.EventsIn) / seconds, sum.Out + (after.EventsOut - before.EventsOut) / seconds);
            }
        return [.. sums.Select(s => new RatePoint(DateTimeOffset.FromUnixTimeMilliseconds(s.Key * (long)Step.TotalMilliseconds), s.Value.In, s.Value.Out))];
    }
}
