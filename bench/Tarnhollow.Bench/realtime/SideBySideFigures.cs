namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// Our server and a comparison peer (a room service of one node process, installed for the run into a temporary
/// folder) on the same machine, one after the other, driven by the same load clients and schedule: cold start to the
/// first accepted socket, memory per room at 2000 rooms × 2 clients, p99 at one event a second per client, and the
/// highest rate held with p99 under 50 ms. The peer's transport pings every socket every 3 s by default; it runs
/// with that and with the ping off. Without node and npm the peer is skipped, saying why, and ours is printed alone.
/// </summary>
static class SideBySideFigures
{
    const int PeerDefaultPing = 3000;

    public static void Print() => PrintAsync().GetAwaiter().GetResult();

    static async Task PrintAsync()
    {
        var results = new List<(string who, double coldStart, RealtimeFigures.RelayFigures figures)>();

        var oursStart = await RealtimeFigures.ColdStartAsync("ours", async () => await ServerProcess.StartAsync());
        var (server, _) = await ServerProcess.StartAsync();
        using (server)
            results.Add(("ours", oursStart, await RealtimeFigures.RunAsync("ours", server.ResidentBytes, server.CpuTime, async n =>
            {
                var room = await LoadRoom.OpenAsync(server.Realtime, n);
                return (room.First, room.Second, room);
            })));

        var folder = Directory.CreateTempSubdirectory("tarnhollow-bench-peer-");
        try
        {
            if (await PeerProcess.InstallAsync(folder) is { } why)
                Console.WriteLine($"peer: not run ({why}); our figures alone");
            else
                foreach (var ping in new[] { PeerDefaultPing, 0 })
                {
                    var who = ping == 0 ? "peer (ping off)" : $"peer (ping every {ping / 1000} s)";
                    var peerStart = await RealtimeFigures.ColdStartAsync(who, () => PeerProcess.StartAsync(folder, ping));
                    var (peer, _) = await PeerProcess.StartAsync(folder, ping);
                    using (peer)
                    using (var http = new HttpClient())
                        results.Add((who, peerStart, await RealtimeFigures.RunAsync(who, peer.ResidentBytes, peer.CpuTime, async _ =>
                        {
                            var first = await PeerClient.JoinAsync(http, peer.Http, "create", "relay");
                            var second = await PeerClient.JoinAsync(http, peer.Http, "joinById", first.RoomId);
                            first.Partner = second;
                            second.Partner = first;
                            return (first, second, new PeerRoom(first, second));
                        })));
                }
        }
        finally
        {
            folder.Delete(recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine($"side by side, {RealtimeFigures.Rooms} rooms × 2 clients on loopback, {Environment.ProcessorCount} cores:");
        Console.WriteLine($"  {"",-22} {"cold start",12} {"KiB/room",10} {"p99 @1/s",10} {"cores @1/s",11} {"peak ev/s",11} {"cores @peak",12}");
        foreach (var (who, coldStart, f) in results)
            Console.WriteLine($"  {who,-22} {coldStart,9:F0} ms {f.KiBPerRoom,10:F1} {f.P99,7:F2} ms {f.SteadyCores,11:F2} {f.Peak,11:F0} {f.PeakCores,12:F2}");
    }

    sealed class PeerRoom(PeerClient first, PeerClient second) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            await first.DisposeAsync();
            await second.DisposeAsync();
        }
    }
}
