using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Desktop.Tests.Window;
using Tarnhollow.Engine;
using Tarnhollow.Server.Hosting;

namespace Tarnhollow.Desktop.Tests.Online;

/// <summary>Two game processes from the command line, pointed at one server on loopback, play each other.</summary>
public class HeadlessOnlineMatchTests
{
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task Two_headless_autoplay_processes_play_quick_play_to_a_result_and_print_the_opponent_in_their_summary()
    {
        await using var server = await ServerHost.StartAsync(
            ["--port", "0", "--silo-port", FreePort().ToString(), "--cluster-id", "desktop-" + Guid.NewGuid().ToString("N"), "--Logging:LogLevel:Default", "Warning"]);
        string[] Args(int seed) => ["--headless", "--autoplay", "--quickplay", "--server", server.Realtime.ToString(), "--seed", seed.ToString()];

        using var first = GameProcess.Start(Args(1));
        // The first makes the room; the second starts once it is listed, so the two cannot each make one.
        await UntilRoomListed(server.Realtime);
        using var second = GameProcess.Start(Args(2));
        first.WaitForExit(MatchLimit);
        second.WaitForExit(MatchLimit);

        Assert.True(first.ExitCode == 0, first.Errors);
        Assert.True(second.ExitCode == 0, second.Errors);
        var lines = new[] { first.Output, second.Output }.Select(o => o.Trim()).Order().ToArray();
        Assert.StartsWith(PVPManager.YouLost, lines[0]);
        Assert.StartsWith(PVPManager.YouWon, lines[1]);
        // Each line names the other side: the numbered name each player got.
        Assert.All(lines, l => Assert.Matches(new Regex(@"damage dealt: you \d+, Player \d{4} \d+$"), l));
    }

    internal static async Task UntilRoomListed(Uri realtime)
    {
        using var world = new World();
        var service = new WebSocketRoomService(world, realtime);
        world.Realtime.Use(service);
        var watch = Stopwatch.StartNew();
        var asked = false;
        while (service.Rooms.Count == 0)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(90), "the first game made no room");
            // A server the first game hosts itself may not listen yet.
            if (!service.IsConnected && !service.IsConnecting)
            {
                service.Connect("1", "Probe");
                asked = false;
            }
            if (service.IsConnected && !asked)
            {
                service.ListLobby();
                asked = true;
            }
            world.Step(1f / 60);
            await Task.Delay(20);
        }
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
