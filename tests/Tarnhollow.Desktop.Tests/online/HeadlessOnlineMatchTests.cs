using System.Diagnostics;
using System.Text.RegularExpressions;
using System.Threading.Channels;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Desktop.Tests.Window;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Protocol.Transport;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Hosting;
using static Tarnhollow.Testing.LoopbackPorts;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Desktop.Tests.Online;

/// <summary>Two game processes from the command line, pointed at one server on loopback, play each other.</summary>
[Collection(InProcessServers.Name)]
public class HeadlessOnlineMatchTests
{
    // A match of up to about five minutes of game time, at ten times the wall clock's pace on both sides, and the way
    // back to the menu.
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(3);
    const string Speed = "10";

    // Both start at once: their searches meet even when each makes a room of its own. Quick play brings the saved
    // roster; a deathmatch drafts both teams first. One match each, at the game's speed factor.
    [Theory]
    [InlineData("--quickplay")]
    [InlineData("--deathmatch")]
    public async Task Two_headless_autoplay_processes_play_to_a_result_print_the_opponent_mirror_the_damage_agree_and_leave_no_room(string mode)
    {
        var serverLog = new LogRecorder();
        await using var server = await StartOnFreeSiloPort(serverLog);
        var (compared, diverged) = (MatchMetrics.ComparedTotal, MatchMetrics.DivergenceTotal);
        string[] Args(int seed) => ["--headless", "--autoplay", mode, "--server", server.Realtime.ToString(), "--seed", seed.ToString(), "--speed", Speed];

        using var first = GameProcess.Start(Args(1));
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
        // One fight on both screens: what one dealt the other took, and every digest the server compared agreed.
        var (lostDealt, lostTaken) = Damage(lines[0]);
        var (wonDealt, wonTaken) = Damage(lines[1]);
        Assert.Equal((lostDealt, lostTaken), (wonTaken, wonDealt));
        Assert.True(MatchMetrics.ComparedTotal - compared >= 2, "the server compared no digests");
        Assert.Equal(diverged, MatchMetrics.DivergenceTotal);
        Assert.DoesNotContain(serverLog.Lines, l => l.Text.Contains("states differ"));
        Assert.All(new[] { first, second }, game => Assert.DoesNotContain(PVPManager.DigestsDisagreeLog, LogText(game)));

        // Both played in one room, and it is gone: its name can be taken again.
        var room = LastRoom(first);
        Assert.Equal(room, LastRoom(second));
        Assert.IsType<JoinedFrame>(await CreateAs(server.Realtime, room));
    }

    // A port free when asked may be taken by another test's process before the silo binds it: then another one.
    static async Task<RunningServer> StartOnFreeSiloPort(LogRecorder serverLog)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await ServerHost.StartAsync(
                    ["--port", "0", "--silo-port", FreePort().ToString(), "--cluster-id", "desktop-" + Guid.NewGuid().ToString("N"), "--Logging:LogLevel:Default", "Warning"],
                    builder => builder.Logging.AddProvider(new RecordingLoggerProvider(serverLog)));
            }
            catch (Microsoft.AspNetCore.Connections.AddressInUseException) when (attempt < 3)
            {
            }
        }
    }

    static (int Dealt, int Taken) Damage(string summary)
    {
        var damage = Regex.Match(summary, @"damage dealt: you (\d+), .* (\d+)$");
        return (int.Parse(damage.Groups[1].Value), int.Parse(damage.Groups[2].Value));
    }

    static string LogText(GameProcess game)
    {
        var logs = Path.Combine(game.Home, "data", "Tarnhollow", "logs");
        return string.Concat(Directory.GetFiles(logs, "*.log").Order().Select(File.ReadAllText));
    }

    // The room each process says it joined last, from its log file.
    static string LastRoom(GameProcess game)
    {
        var text = LogText(game);
        var joined = Regex.Matches(text, @"In room '([^']+)'");
        Assert.True(joined.Count > 0, "the game logged no room: " + text);
        return joined[^1].Groups[1].Value;
    }

    // A client of its own creates a quick-play room of that name: the answer, joined or createFailed.
    static async Task<ServerFrame> CreateAs(Uri realtime, string name)
    {
        using var peer = new WebSocketPeer();
        var answers = Channel.CreateUnbounded<ServerFrame>();
        peer.FrameReceived += frame => answers.Writer.TryWrite(frame);
        await peer.ConnectAsync(realtime);
        peer.Send(new HelloFrame(GameVersion.MenuOpening, "Probe"));
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        Assert.IsType<WelcomeFrame>(await answers.Reader.ReadAsync(limit.Token));
        peer.Send((RoomTables.QuickPlayRoom(0) with { Name = name }).ToFrame());
        ServerFrame answer;
        do answer = await answers.Reader.ReadAsync(limit.Token);
        while (answer is not (JoinedFrame or CreateFailedFrame));
        await peer.CloseAsync();
        return answer;
    }

    // Until the server lists a room: the first game has made its search room.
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
}
