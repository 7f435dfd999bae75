using System.Diagnostics;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Tests.MatchLogs;
using Tarnhollow.Server.Tests.Support;
using Xunit.Abstractions;
using Tarnhollow.Testing;

namespace Tarnhollow.Server.Tests.Game;

public class OnlineMatchTests(ITestOutputHelper output)
{
    // Real time for the whole match: the worlds run at most ten times the wall clock's pace, the wire at its own.
    static readonly TimeSpan MatchLimit = TimeSpan.FromMinutes(4);

    // Quick play brings its saved roster; a deathmatch drafts both teams on the battle screen first.
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY)]
    [InlineData(MainMenuAction.DEATHMATCH)]
    public async Task Two_game_clients_press_a_mode_in_the_menu_and_play_a_whole_match_through_the_server(MainMenuAction mode)
    {
        var serverLog = new LogRecorder();
        // The games run faster than the wall clock: the rooms keep their time, as they would keep the wall's with
        // games at their real pace, so the referee follows the match.
        var gameTime = new GameTime();
        await using var server = await TestServer.StartAsync(serverLog, gameTime);
        using var ann = new GameClient(server.Realtime, "Ann", seed: 3, mode);
        using var bob = new GameClient(server.Realtime, "Bob", seed: 4, mode);
        gameTime.World = ann.World;

        var clock = Stopwatch.StartNew();
        // Ann searches first and makes the room, so the two cannot each make one of their own.
        ann.OpenMenu();
        await Until(() => ann.Service.InRoom, clock, serverLog, ann);
        bob.OpenMenu();
        await Until(() => ann.World.QuitRequested && bob.World.QuitRequested, clock, serverLog, [ann, bob], WholeMatchSpeedup);

        var ends = new[] { ann.EndText, bob.EndText }.Order().ToArray();
        Assert.True(ends.SequenceEqual([PVPManager.YouLost, PVPManager.YouWon]), $"the end screens said {string.Join(" and ", ends)}; " +
            "the server's log:\n" + string.Join("\n", serverLog.Lines.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Information).Select(l => l.Text)));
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

        // The room's log holds the whole match: played again through the plugin it sends what was sent, to the result.
        Assert.Equal(ann.Service.LastMatch, bob.Service.LastMatch);
        var stored = await StoredLogs.StoredAsync(server, ann.Service.LastMatch!);
        var log = RoomLogJson.Decode(stored.Json);
        Assert.False(log.Cut);
        Assert.Equal(2, log.Entries.Count(e => e is { Kind: RoomLogKind.Out, Code: Protocol.Events.EventCode.Result }));
        StoredLogs.AssertReplaysToTheSameEvents(log);
        output.WriteLine($"{mode}: the room's log {stored.Json.Length} bytes, {log.Entries.Length} entries " +
            $"({log.Entries.Count(e => e.Kind == RoomLogKind.In)} in, {log.Entries.Count(e => e.Kind == RoomLogKind.Out)} out), " +
            $"{log.Entries[^1].T / 1000.0:F0} s");
    }

    // Both open the menu in the same frame, so each search can miss the other and make a room of its own; the one
    // whose room is named later moves to the other's, and the two meet.
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY)]
    [InlineData(MainMenuAction.DEATHMATCH)]
    [InlineData(MainMenuAction.STANDARD)]
    public async Task Two_searches_started_in_the_same_frame_meet_in_one_room(MainMenuAction mode)
    {
        var serverLog = new LogRecorder();
        await using var server = await TestServer.StartAsync(serverLog);
        using var ann = new GameClient(server.Realtime, "Ann", seed: 3, mode);
        using var bob = new GameClient(server.Realtime, "Bob", seed: 4, mode);

        var clock = Stopwatch.StartNew();
        ann.OpenMenu();
        bob.OpenMenu();
        await Until(() => Opponent(ann) != "" && Opponent(bob) != "", clock, serverLog, ann, bob);

        Assert.Equal(("Bob", "Ann"), (Opponent(ann), Opponent(bob)));
        Assert.Equal(ann.Service.Room?.Room, bob.Service.Room?.Room);
        Assert.Empty(ann.Errors());
        Assert.Empty(bob.Errors());
    }

    internal static string Opponent(GameClient client) => Singleton<PVPManager>.Of(client.World)?.opponentName ?? "";

    // A real client runs at the wall clock's pace; these run at most this much faster, and a world held up (a busy
    // machine) does not catch up in a burst: a burst could send more than the 200 frames a second the server allows.
    // A whole match goes at the game's largest --speed, at which a client sends some 50 frames in its busiest second.
    const double Speedup = 3;
    const double WholeMatchSpeedup = 10;
    const double MostBehind = 0.25;
    const float Frame = 1f / 60;

    // The logs are written from the server's and the sockets' threads: read under their locks, and only once it failed.
    static string TimedOut(LogRecorder serverLog, GameClient[] clients)
    {
        var warnings = clients.SelectMany(c =>
        {
            lock (c.Log) return c.Log.Where(l => l.Level >= LogLevel.Warning).Select(l => $"{c.Name}: {l.Level} {l.Text}").ToArray();
        });
        string[] server;
        lock (serverLog.Lines) server = serverLog.Lines.Select(l => $"{l.Level} {l.Text}").ToArray();
        return "the match did not finish in time; the clients' warnings:\n" + string.Join("\n", warnings) + "\nthe server's:\n" + string.Join("\n", server);
    }

    // Steps the worlds at their pace until the condition holds.
    internal static Task Until(Func<bool> condition, Stopwatch clock, LogRecorder serverLog, params GameClient[] clients) =>
        Until(condition, clock, serverLog, clients, Speedup);

    static async Task Until(Func<bool> condition, Stopwatch clock, LogRecorder serverLog, GameClient[] clients, double speedup)
    {
        var last = clock.Elapsed;
        while (!condition())
        {
            if (clock.Elapsed >= MatchLimit) Assert.Fail(TimedOut(serverLog, clients));
            var now = clock.Elapsed;
            var gained = (now - last).TotalSeconds * speedup;
            last = now;
            foreach (var client in clients)
            {
                if (client.World.QuitRequested) continue;
                client.Budget = Math.Min(client.Budget + gained, MostBehind);
                for (; client.Budget >= Frame; client.Budget -= Frame) client.World.Step(Frame);
            }
            await Task.Delay(1);
        }
    }
}
