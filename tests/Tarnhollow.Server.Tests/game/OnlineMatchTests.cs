using System.Diagnostics;
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Game;

public class OnlineMatchTests
{
    // Real time for the whole match: the worlds run as fast as they can, the wire at its own pace.
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(4);

    [Fact]
    public async Task Two_game_clients_play_a_whole_quick_play_match_through_the_server()
    {
        var serverLog = new LogRecorder();
        await using var server = await TestServer.StartAsync(serverLog);
        using var ann = new GameClient(server.Realtime, "Ann", seed: 3);
        using var bob = new GameClient(server.Realtime, "Bob", seed: 4);

        var clock = Stopwatch.StartNew();
        // Ann searches first and makes the room, so the two cannot each make one of their own.
        await Until(() => ann.Service.IsConnected && bob.Service.IsConnected, clock, serverLog, ann, bob);
        ann.OpenBattle();
        await Until(() => ann.Service.InRoom, clock, serverLog, ann);
        bob.OpenBattle();
        await Until(() => ann.World.QuitRequested && bob.World.QuitRequested, clock, serverLog, ann, bob);

        Assert.Equal(new[] { PVPManager.YouLost, PVPManager.YouWon }, new[] { ann.EndText, bob.EndText }.Order());
        Assert.Empty(ann.Errors());
        Assert.Empty(bob.Errors());
        Assert.DoesNotContain(serverLog.Lines, l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error);

        // Both have gone back to the menu and disconnected: the room is gone, so its name is free again.
        await using var probe = await WireClient.HelloAsync(server.Realtime, "1");
        await probe.SendAsync(new LobbyFrame());
        RoomsFrame rooms;
        var attempts = 0;
        do rooms = await probe.ExpectAsync<RoomsFrame>();
        while (rooms.Rooms.Length > 0 && ++attempts < 20);
        Assert.Empty(rooms.Rooms);
    }

    // A real client runs at the wall clock's pace; these run at most this much faster, no faster than a busy
    // player's machine could send (the server closes a socket that sends over 200 frames a second).
    const double Speedup = 3;

    // Steps the worlds a frame at a time, never ahead of the wall clock by more than the speed-up, until the condition holds.
    static async Task Until(Func<bool> condition, Stopwatch clock, LogRecorder serverLog, params GameClient[] clients)
    {
        while (!condition())
        {
            Assert.True(clock.Elapsed < MatchLimit, "the match did not finish in time; the clients' last lines:\n" +
                string.Join("\n", clients.SelectMany(c => c.Log.Where(l => l.Level >= LogLevel.Warning).Select(l => $"{c.Name}: {l.Level} {l.Text}"))) +
                "\nthe server's:\n" + string.Join("\n", serverLog.Lines.Select(l => $"{l.Level} {l.Text}")));
            foreach (var client in clients)
                if (!client.World.QuitRequested && client.World.Clock.RealTime < clock.Elapsed.TotalSeconds * Speedup) client.Frames(1);
            await Task.Delay(1);
        }
    }
}
