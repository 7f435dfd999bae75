/*
 * Starts a real server in this process, on free loopback ports with a temporary data folder, and
 * measures against it. Two loops do the same awaited work, one of them with the metric calls
 * added, and the difference between their means is the cost printed. TimeAsync does the timing for
 * both loops, dividing by the shared event count. The same server's HTTP address then serves the
 * timed scrapes, which therefore carry the samples the loops left behind.
 */
using System.Diagnostics;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Operations;

namespace Tarnhollow.Bench;

/// <summary>
/// What the metrics cost: the gateway's calls for one relayed event (counted in, timed, its two events out) with the
/// server's own meter listener running, against the same work without them; and one scrape of /metrics.
/// </summary>
static class OperationsFigures
{
    const int Events = 500_000;
    const int Scrapes = 200;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var data = Directory.CreateTempSubdirectory("tarnhollow-bench-ops-");
        await using var server = await ServerHost.StartAsync(["--port", "0", "--silo-port", Testing.LoopbackPorts.FreePort().ToString(), "--cluster-id", "bench-ops-" + Guid.NewGuid().ToString("N"),
            "--Logging:LogLevel:Default", "Warning", "--Backend:DataFolder", data.FullName]);
        // A room's answer comes later, as a grain call's does.
        static async Task<bool> Answer()
        {
            // Yield forces a real suspension, so the timed relay spans a continuation instead of
            // completing synchronously.
            await Task.Yield();
            return true;
        }
        async Task Bare()
        {
            for (var i = 0; i < Events; i++) await Answer();
        }
        async Task Measured()
        {
            for (var i = 0; i < Events; i++)
            {
                var raisedAt = ServerMetrics.Raised();
                await Answer();
                ServerMetrics.Relayed(raisedAt);
                ServerMetrics.Sent(2);
            }
        }

        // One untimed pass of each loop keeps JIT compilation and first-use costs out of the two
        // measurements.
        await Bare();
        await Measured();
        var (bareNs, bareBytes) = await TimeAsync(Bare);
        var (measuredNs, measuredBytes) = await TimeAsync(Measured);
        // The byte difference is floored at zero because the counter covers the whole process, so
        // background allocations can make the bare run look dearer.
        Console.WriteLine($"operations: metrics per relayed event (1 in, 2 out, the relay timed): {measuredNs - bareNs:F0} ns, {Math.Max(0, measuredBytes - bareBytes):F1} B allocated " +
                          $"(with {measuredNs:F0} ns / {measuredBytes:F1} B, without {bareNs:F0} ns / {bareBytes:F1} B)");

        using var http = new HttpClient { BaseAddress = server.Http };
        // An untimed first request takes the connection set-up and the first rendering out of the
        // mean.
        var text = await http.GetStringAsync("/metrics");
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Scrapes; i++) text = await http.GetStringAsync("/metrics");
        // Lines that are empty or start with '#' are not samples, so they are left out of the
        // count.
        Console.WriteLine($"operations: one scrape of /metrics: {clock.Elapsed.TotalMilliseconds / Scrapes:F2} ms, {text.Length / 1024.0:F1} KiB of text, {text.Split('\n').Count(l => l.Length > 0 && l[0] != '#')} samples");
        data.Delete(recursive: true);
    }

    static async Task<(double Ns, double Bytes)> TimeAsync(Func<Task> run)
    {
        // Continuations may resume on different pool threads, so a per-thread counter would miss
        // allocations; this one covers the whole process.
        var bytes = GC.GetTotalAllocatedBytes(precise: true);
        var clock = Stopwatch.StartNew();
        await run();
        return (clock.Elapsed.TotalNanoseconds / Events, (GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)Events);
    }
}
