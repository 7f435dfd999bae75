/*
 * Loads one server process through set stages and reports how it copes. PrintAsync starts the
 * server, opens the standing rooms through OpenRoomAsync, connects the watchers, the stalled
 * sockets, the probe and the churners, and lets memory settle. It then starts one ChurnAsync loop
 * per churner and samples pings and memory until a timed token fires. The churn is awaited before
 * the figures are worked out, and the clients are closed while the server still runs. The stages
 * depend on that order, because the rates are differences from counters read near the start of the
 * churn.
 */
using System.Diagnostics;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// A busy lobby: the server as its own process holds 2000 open quick-play rooms (the game's own rooms, one host
/// each) watched by 2000 sockets, while 100 rooms a second open and close; 20 more watchers read nothing. It prints
/// the server's CPU and memory over the run, what each watcher is sent a second, whether the stalled ones were cut
/// off, and the round trip of a ping from another client ten times a second meanwhile.
/// </summary>
static class LobbyFigures
{
    const int Rooms = 2000;
    const int Watchers = 2000;
    const int ChurnPerSecond = 100;
    const int Churners = 100;
    const int Stalled = 20;
    /// <summary>
    /// Connections are made in batches of this size, each batch finished before the next begins:
    /// 2000 rooms take 40 batches.
    /// </summary>
    const int InParallel = 50;
    /// <summary>
    /// Must stay below a churner's period (Churners / ChurnPerSecond, here 1 s), or rounds overrun
    /// and the churn rate falls short.
    /// </summary>
    static readonly TimeSpan ChurnLife = TimeSpan.FromMilliseconds(500);
    static readonly TimeSpan MeasureFor = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Only printed beside the measured rates; missing it fails nothing.
    /// </summary>
    const double GoalBytesPerSecond = 1024 * 1024;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var (server, _) = await ServerProcess.StartAsync();
        using (server)
        {
            var hosts = new List<LoadClient>();
            for (var i = 0; i < Rooms; i += InParallel)
                hosts.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(InParallel, Rooms - i)).Select(n => OpenRoomAsync(server.Realtime, "Lobby room " + n, "host " + n))));
            var watchers = new List<LobbyWatcher>();
            // One watcher in a hundred is connected with reads on (n = 0, 100, … 1900, so 20 of
            // them); only these supply the listing sizes printed at the end.
            for (var i = 0; i < Watchers; i += InParallel)
                watchers.AddRange(await Task.WhenAll(Enumerable.Range(i, Math.Min(InParallel, Watchers - i)).Select(n => LobbyWatcher.ConnectAsync(server.Realtime, n, reads: n % 100 == 0))));
            var stalled = await Task.WhenAll(Enumerable.Range(0, Stalled).Select(n => StalledSocket.ConnectAsync(server.Realtime, "stalled " + n, watch: true)));
            await using var probe = await StalledSocket.ConnectAsync(server.Realtime, "probe", watch: false);
            var churners = await Task.WhenAll(Enumerable.Range(0, Churners).Select(n => LoadClient.ConnectAsync(server.Realtime, "1", "churn " + n)));
            await Task.Delay(2000);
            var settled = server.ResidentBytes();
            Console.WriteLine($"realtime lobby: {hosts.Count} rooms open, {watchers.Count} watchers, server memory {settled / 1048576.0:F0} MiB before the churn");

            // The countdown starts here, and both the sampling loop and the churners end by this
            // token.
            using var stop = new CancellationTokenSource(MeasureFor);
            var opened = 0;
            // The churners' continuations may run on several threads at once, hence the
            // interlocked count.
            var churning = Task.WhenAll(Enumerable.Range(0, Churners).Select(n => ChurnAsync(churners[n], n, stop.Token, () => Interlocked.Increment(ref opened))));
            var cpuBefore = server.CpuTime();
            // Traffic from connecting is left out of the rates by subtracting these counts. They
            // are matched to watchers by index, so the list must keep its order until the rates
            // are taken.
            var bytesBefore = watchers.Select(w => w.Bytes).ToArray();
            var listingsBefore = watchers.Select(w => w.Listings).ToArray();
            var clock = Stopwatch.StartNew();
            var memory = new List<double>();
            var pings = new List<double>();
            var sampled = Stopwatch.StartNew();
            memory.Add(server.ResidentBytes() / 1048576.0);
            while (!stop.IsCancellationRequested)
            {
                // Each ping is awaited before the pause, so a slow answer also spaces out the
                // next: a 20 ms round trip gives one ping about every 120 ms.
                pings.Add(await probe.PingAsync(pings.Count));
                await Task.Delay(100);
                if (sampled.Elapsed < TimeSpan.FromSeconds(5)) continue;
                memory.Add(server.ResidentBytes() / 1048576.0);
                sampled.Restart();
            }
            var seconds = clock.Elapsed.TotalSeconds;
            var cpu = (server.CpuTime() - cpuBefore).TotalSeconds / seconds;
            memory.Add(server.ResidentBytes() / 1048576.0);
            // Lets every churner finish its round and leave its room, and rethrows a failure from
            // any of them.
            await churning;

            var readers = watchers.Where(w => w.Reads).ToArray();
            // Sorted ascending, so the middle element serves as the median and the last as the
            // highest.
            var rates = watchers.Select((w, i) => (w.Bytes - bytesBefore[i]) / seconds).Order().ToArray();
            var listingRates = watchers.Select((w, i) => (w.Listings - listingsBefore[i]) / seconds).Order().ToArray();
            Console.WriteLine($"realtime lobby churn: {opened / seconds:F0} rooms a second opened and closed for {seconds:F0} s; server CPU {cpu:F2} cores; " +
                              $"memory {string.Join(" → ", memory.Select(m => $"{m:F0}"))} MiB");
            Console.WriteLine($"realtime lobby per watcher: {rates[rates.Length / 2] / 1024:F0} KiB/s median, {rates[^1] / 1024:F0} KiB/s most (goal under {GoalBytesPerSecond / 1024:F0} KiB/s); " +
                              $"{listingRates[listingRates.Length / 2]:F2} listings a second median, {listingRates[^1]:F2} most; " +
                              $"largest frame {watchers.Max(w => w.LargestFrame)} B; last whole listing read {readers.Min(w => w.LastListingRooms)}–{readers.Max(w => w.LastListingRooms)} rooms; " +
                              $"watchers closed {watchers.Count(w => w.ClosedWith != null)}, frames not read {watchers.Sum(w => w.RefusedFrames)}");
            var cutOff = (await Task.WhenAll(stalled.Select(s => s.EndedByServerAsync()))).Count(ended => ended);
            pings.Sort();
            Console.WriteLine($"realtime lobby: {cutOff} of {Stalled} watchers that read nothing cut off; a ping from another client meanwhile " +
                              $"p50 {pings[pings.Count / 2]:F2} ms, p99 {pings[(int)(pings.Count * 0.99)]:F2} ms, most {pings[^1]:F1} ms ({pings.Count} pings)");
            foreach (var s in stalled) await s.DisposeAsync();

            await Task.WhenAll(watchers.Select(w => w.DisposeAsync().AsTask()));
            await Task.WhenAll(hosts.Concat(churners).Select(c => c.DisposeAsync().AsTask()));
        }
    }

    static async Task<LoadClient> OpenRoomAsync(Uri server, string room, string name)
    {
        var host = await LoadClient.ConnectAsync(server, "1", name);
        await host.SendAsync((RoomTables.QuickPlayRoom(0) with { Name = room }).ToFrame());
        await host.ExpectAsync<JoinedFrame>();
        // Set only after the join has arrived, since a quiet client no longer queues the frames
        // ExpectAsync waits for. Churners stay unquiet because they await a reply in every round.
        host.Quiet = true;
        return host;
    }

    // Each churner opens a room, keeps it half a second and leaves it, paced so that all together open 100 a second.
    static async Task ChurnAsync(LoadClient churner, int number, CancellationToken stop, Action openedOne)
    {
        var period = TimeSpan.FromSeconds((double)Churners / ChurnPerSecond);
        var quickPlay = RoomTables.QuickPlayRoom(0);
        // Staggers the starts evenly over one period: with 100 churners and 1 s, number 37 begins
        // after 370 ms, so a room opens about every 10 ms rather than 100 together.
        await Task.Delay(period * number / Churners, CancellationToken.None);
        // Ticks missed during a long round merge into one, so a slow server lowers the rate
        // instead of causing a burst.
        using var tick = new PeriodicTimer(period);
        var round = 0;
        // The stop token is looked at only between rounds, and the waits inside ignore it, so no
        // churner stops while still in a room.
        do
        {
            await churner.SendAsync((quickPlay with { Name = $"Churn {number}.{round++}" }).ToFrame());
            await churner.ExpectAsync<JoinedFrame>();
            openedOne();
            await Task.Delay(ChurnLife, CancellationToken.None);
            await churner.SendAsync(new LeaveFrame());
            await churner.ExpectAsync<LeftFrame>();
        }
        while (await tick.WaitForNextTickAsync(CancellationToken.None) && !stop.IsCancellationRequested);
    }
}
