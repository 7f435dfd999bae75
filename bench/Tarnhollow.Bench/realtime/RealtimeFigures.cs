using System.Diagnostics;
using static Tarnhollow.Testing.LoopbackPorts;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// The room service under load on loopback: the server as its own process, load clients in this one. Cold start to
/// the first accepted socket; rooms held with memory per room; the delay of a relayed event from one client to the
/// other at one event a second per client; then the highest event rate whose 99th percentile stays under 50 ms.
/// Bounded: at most <see cref="Rooms"/> rooms and about a minute and a half in all.
/// </summary>
static class RealtimeFigures
{
    internal const int Rooms = 2000;
    const int ColdStarts = 3;
    const int OpenInParallel = 50;
    static readonly TimeSpan SteadyFor = TimeSpan.FromSeconds(15);
    static readonly TimeSpan StepFor = TimeSpan.FromSeconds(5);
    /// <summary>
    /// With 4000 clients the steps ask for 20,000 events a second at 5 per client, up to 160,000 at
    /// 40. They must ascend, since the ramp ends at the first step that misses P99Limit.
    /// </summary>
    static readonly double[] RatesPerClient = [5, 10, 15, 20, 25, 30, 40];
    const double P99Goal = 5;
    const double P99Limit = 50;
    const double RateGoal = 50_000;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        await ColdStartAsync("realtime", async () => await ServerProcess.StartAsync());

        var (server, _) = await ServerProcess.StartAsync();
        using (server)
            await RunAsync("realtime", server.ResidentBytes, server.CpuTime, async n =>
            {
                var room = await LoadRoom.OpenAsync(server.Realtime, n);
                return (room.First, room.Second, room);
            });
    }

    /// <summary>Starts a server a few times and prints the times to its first accepted socket; the median is returned.</summary>
    internal static async Task<double> ColdStartAsync<T>(string who, Func<Task<(T server, TimeSpan coldStart)>> start) where T : IDisposable
    {
        var starts = new List<double>();
        for (var i = 0; i < ColdStarts; i++)
        {
            var (server, coldStart) = await start();
            server.Dispose();
            starts.Add(coldStart.TotalMilliseconds);
        }
        var median = starts.Order().ElementAt(ColdStarts / 2);
        Console.WriteLine($"{who} cold start to first accepted socket: {string.Join(", ", starts.Select(s => $"{s:F0}"))} ms (median {median:F0} ms)");
        return median;
    }

    /// <summary>What one room service held and relayed under the load.</summary>
    internal sealed record RelayFigures(double KiBPerRoom, double P50, double P99, double SteadyRate, double SteadyCores, double Peak, double PeakCores);

    /// <summary>
    /// Opens <see cref="Rooms"/> relay rooms of two clients with <paramref name="open"/>, measuring the server's
    /// resident memory before and after; then the relay delay at one event a second per client, and the highest
    /// rate whose 99th percentile stays under 50 ms, with the cores the server used meanwhile (its CPU time over the
    /// wall time). Each figure is printed as it comes, after <paramref name="who"/>.
    /// </summary>
    internal static async Task<RelayFigures> RunAsync(string who, Func<long> resident, Func<TimeSpan> cpu, Func<int, Task<(RelayClient first, RelayClient second, IAsyncDisposable room)>> open)
    {
        var before = resident();
        var clock = Stopwatch.StartNew();
        var rooms = new List<(RelayClient first, RelayClient second, IAsyncDisposable room)>();
        try
        {
            for (var i = 0; i < Rooms; i += OpenInParallel)
                rooms.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(OpenInParallel, Rooms - i)).Select(open)));
            var opened = clock.Elapsed;
            await Task.Delay(1000);
            var after = resident();
            var perRoom = (after - before) / 1024.0 / rooms.Count;
            Console.WriteLine($"{who} rooms held: {rooms.Count} ({rooms.Count * 2} sockets), opened in {opened.TotalSeconds:F1} s; " +
                              $"server memory {before / 1048576.0:F0} → {after / 1048576.0:F0} MiB, {perRoom:F1} KiB per room");

            var clients = rooms.SelectMany(r => new[] { r.first, r.second }).ToArray();
            var ((steady, steadyRate), steadyCores) = await WithCoresAsync(cpu, () => MeasureAsync(clients, 1, SteadyFor));
            Console.WriteLine($"{who} relay at {rooms.Count} rooms, 1 event/s per client ({steadyRate:F0} events/s): " +
                              $"p50 {steady.p50:F2} ms, p99 {steady.p99:F2} ms (goal p99 ≤ {P99Goal} ms), {steady.count} events; server {steadyCores:F2} cores");

            double best = 0, bestCores = 0;
            foreach (var rate in RatesPerClient)
            {
                var ((step, achieved), cores) = await WithCoresAsync(cpu, () => MeasureAsync(clients, rate, StepFor));
                Console.WriteLine($"{who} relay at {rate} events/s per client: {achieved:F0} events/s, p50 {step.p50:F2} ms, p99 {step.p99:F2} ms; server {cores:F2} cores");
                if (step.p99 >= P99Limit) break;
                if (achieved > best) (best, bestCores) = (achieved, cores);
            }
            Console.WriteLine($"{who} highest rate held with p99 under {P99Limit} ms: {best:F0} events/s (goal ≥ {RateGoal:F0})");
            if (clients.OfType<LoadClient>().Any()) Console.WriteLine($"{who} errors answered to load clients: {clients.OfType<LoadClient>().Sum(c => c.Errors)}");
            return new RelayFigures(perRoom, steady.p50, steady.p99, steadyRate, steadyCores, best, bestCores);
        }
        finally
        {
            await Task.WhenAll(rooms.Select(r => r.room.DisposeAsync().AsTask()));
        }
    }

    /// <summary>
    /// Two server processes sharing a throwaway redis-server: rooms made on one gateway and joined on the other, and
    /// the relay delay across them at one event a second per client.
    /// </summary>
    public static void PrintCluster() => PrintClusterAsync().GetAwaiter().GetResult();

    static async Task PrintClusterAsync()
    {
        const int rooms = 500;
        var redisPort = FreePort();
        Process redis;
        try
        {
            redis = Process.Start(new ProcessStartInfo("redis-server", $"--port {redisPort} --bind 127.0.0.1 --save \"\" --appendonly no")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Console.WriteLine("realtime cluster: skipped (redis-server is not installed)");
            return;
        }
        try
        {
            _ = redis.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
            string[] cluster = ["--redis", $"127.0.0.1:{redisPort}", "--cluster-id", "bench-cluster-" + redisPort];
            var (first, firstStart) = await ServerProcess.StartAsync(cluster);
            using (first)
            {
                var (second, secondStart) = await ServerProcess.StartAsync(cluster);
                using (second)
                {
                    var opened = new List<LoadRoom>();
                    for (var i = 0; i < rooms; i += OpenInParallel)
                        opened.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(OpenInParallel, rooms - i))
                            .Select(n => LoadRoom.OpenAsync(first.Realtime, second.Realtime, n))));
                    var clients = opened.SelectMany(r => new[] { r.First, r.Second }).ToArray();
                    var (relay, rate) = await MeasureAsync(clients, 1, SteadyFor);
                    Console.WriteLine($"realtime cluster of two servers over Redis (started in {firstStart.TotalMilliseconds:F0} and {secondStart.TotalMilliseconds:F0} ms): " +
                                      $"{opened.Count} rooms across the two gateways, 1 event/s per client ({rate:F0} events/s): p50 {relay.p50:F2} ms, p99 {relay.p99:F2} ms");
                    await Task.WhenAll(opened.Select(r => r.DisposeAsync().AsTask()));
                }
            }
        }
        finally
        {
            if (!redis.HasExited) redis.Kill();
            redis.WaitForExit(5000);
            redis.Dispose();
        }
    }

    static async Task<(T result, double cores)> WithCoresAsync<T>(Func<TimeSpan> cpu, Func<Task<T>> measure)
    {
        var before = cpu();
        var clock = Stopwatch.StartNew();
        var result = await measure();
        return (result, (cpu() - before).TotalSeconds / clock.Elapsed.TotalSeconds);
    }

    // Every client sends `rate` marks a second for `span`; the first second warms up and is not counted.
    internal static async Task<((double p50, double p99, int count), double rate)> MeasureAsync(RelayClient[] clients, double rate, TimeSpan span)
    {
        foreach (var c in clients) lock (c.Delays) c.Delays.Clear();
        using var stop = new CancellationTokenSource(span);
        var warm = Stopwatch.StartNew();
        var recording = false;
        var sent = 0L;
        var slices = Environment.ProcessorCount;
        var senders = Enumerable.Range(0, slices).Select(slice => Task.Run(async () =>
        {
            var mine = clients.Where((_, i) => i % slices == slice).ToArray();
            // Each client starts at its own phase, so the sends spread over the second instead of coming in bursts.
            var owed = mine.Select(_ => Random.Shared.NextDouble()).ToArray();
            var last = Stopwatch.GetTimestamp();
            using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(10));
            while (!stop.IsCancellationRequested && await tick.WaitForNextTickAsync(CancellationToken.None))
            {
                var now = Stopwatch.GetTimestamp();
                var due = Stopwatch.GetElapsedTime(last, now).TotalSeconds * rate;
                last = now;
                for (var i = 0; i < mine.Length; i++)
                {
                    owed[i] += due;
                    if (owed[i] < 1) continue;
                    owed[i] -= 1;
                    await mine[i].SendMarkAsync(i % 5);
                    Interlocked.Increment(ref sent);
                }
                if (!recording && warm.Elapsed > TimeSpan.FromSeconds(1))
                {
                    recording = true;
                    foreach (var c in clients) c.Recording = true;
                }
            }
        })).ToArray();
        var started = Stopwatch.StartNew();
        await Task.WhenAll(senders);
        var sendTime = started.Elapsed.TotalSeconds;
        await Task.Delay(500);
        foreach (var c in clients) c.Recording = false;
        var delays = clients.SelectMany(c => { lock (c.Delays) return c.Delays.ToArray(); }).Order().ToArray();
        if (delays.Length == 0) return ((double.NaN, double.NaN, 0), 0);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        return ((Ms(delays[delays.Length / 2]), Ms(delays[(int)(delays.Length * 0.99)]), delays.Length), sent / sendTime);
    }
}
