using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Server.Hosting;
using Xunit.Abstractions;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>
/// The whole chain on the whole server (room service and backends, in this process, on loopback): two headless games
/// sign in to two accounts, play quick play, and the result the server decides is credited to both accounts.
/// </summary>
[Collection(BackendRoundTrips.Name)]
public class RecordedResultTests(ITestOutputHelper output)
{
    /// <summary>The whole server on free loopback ports with a data folder of its own, removed when it stops.</summary>
    internal sealed class WholeServer(RunningServer running, string data) : IAsyncDisposable
    {
        public static async Task<WholeServer> StartAsync()
        {
            using var silo = new TcpListener(IPAddress.Loopback, 0);
            silo.Start();
            var siloPort = ((IPEndPoint)silo.LocalEndpoint).Port;
            silo.Stop();
            var data = Directory.CreateTempSubdirectory("tarnhollow-chain-").FullName;
            return new(await ServerHost.StartAsync(["--port", "0", "--silo-port", siloPort.ToString(), "--cluster-id", "chain-" + Guid.NewGuid().ToString("N"),
                "--Logging:LogLevel:Default", "Warning", "--Backend:DataFolder", data,
                // One rated match puts an account on the ladder, so one match shows both players there.
                "--Ratings:LadderMinimumMatches", "1"]), data);
        }

        public Uri Http => running.Http;
        public Uri Realtime => running.Realtime;

        public async Task<long> Count(string sql)
        {
            await using var connection = await running.Services.GetRequiredService<BackendDatabase>().OpenAsync();
            return await connection.ExecuteScalarAsync<long>(sql);
        }

        public async ValueTask DisposeAsync()
        {
            await running.DisposeAsync();
            Directory.Delete(data, recursive: true);
        }
    }

    // Bob's side ends the match: his own team falls (his game reports it, the server rules on the report), or he
    // closes the game mid-match (the server rules that he left).
    [Theory]
    [InlineData("team down")]
    [InlineData("leaves")]
    public async Task Two_signed_in_players_play_quick_play_to_a_result_and_their_accounts_and_the_leaderboard_count_it(string how)
    {
        var clock = Stopwatch.StartNew();
        await using var server = await WholeServer.StartAsync();
        using var ann = new SignedInGame(server.Http.ToString(), server.Realtime, "ann", seed: 3, MainMenuAction.QUICKPLAY);
        using var bob = new SignedInGame(server.Http.ToString(), server.Realtime, "bob", seed: 4, MainMenuAction.QUICKPLAY);
        foreach (var game in new[] { ann, bob })
        {
            game.Register();
            game.SignIn();
        }

        // Ann searches first and makes the room, so the two cannot each make one of their own.
        await Paced(() => ann.Service.InRoom, ann);
        await Paced(() => ann.Pvp is { matchStarted: true } && bob.Pvp is { matchStarted: true }, ann, bob);
        var started = clock.Elapsed;
        if (how == "team down")
        {
            using (bob.World.Enter())
                foreach (var commander in bob.Pvp!.playerTeamCommanders) commander.ThisHealth = 0;
            await Paced(() => ann.World.QuitRequested && bob.World.QuitRequested, ann, bob);
            Assert.Equal((PVPManager.YouWon, PVPManager.YouLost), (ann.EndText, bob.EndText));
        }
        else
        {
            bob.World.Realtime.Disconnect();
            await Paced(() => ann.World.QuitRequested, ann);
            Assert.Equal(bob.PlayerName + PVPManager.OpponentLeftSuffix, ann.EndText);
        }
        // Back in the menu the last record and update may still be on their way.
        ann.Drain();
        bob.Drain();
        // A bug reported from the menu names the match just played, and the server attaches its own log of it.
        ann.ReportBug("After the match", "The end screen came late");
        Assert.Equal(1, await server.Count($"SELECT COUNT(*) FROM bug_reports WHERE account_id = {ann.AccountId} AND match_id = '{ann.Service.LastMatch}' AND match_log LIKE '%\"code\":65,%'"));

        Assert.Equal((1, 0), ann.Record());
        Assert.Equal((0, 1), bob.Record());
        var ladder = ann.Leaderboard();
        Assert.Equal([("ann", 1, 0, 1f), ("bob", 0, 1, 0f)], ladder.Select(r => (r.playername, r.wins, r.lost, r.winratio)));
        // Quick play between two accounts is rated: the winner's rating rose above the start, the loser's fell.
        Assert.True(ladder[0].rating > 1500 && ladder[1].rating < 1500, $"ratings {ladder[0].rating}, {ladder[1].rating}");
        Assert.Equal(1, await server.Count($"SELECT COUNT(*) FROM match_results WHERE winner_account_id = {ann.AccountId} AND loser_account_id = {bob.AccountId}"));
        // Each game sent its own record of the match: the one who left sent none.
        Assert.Equal(1, await server.Count($"SELECT COUNT(*) FROM match_records WHERE account_id = {ann.AccountId} AND match_status = 'Won' AND player_against = '{bob.PlayerName}'"));
        Assert.Equal(how == "team down" ? 1 : 0, await server.Count($"SELECT COUNT(*) FROM match_records WHERE account_id = {bob.AccountId} AND match_status = 'Lost'"));
        // Bob's game cut its own connection mid-match, which it meets as a lost connection; nothing else went wrong.
        Assert.DoesNotContain(ann.Online.Game.Log, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(bob.Online.Game.Log, l => l.Level == LogLevel.Error && !(how == "leaves" && l.Text.Contains("ended by the lost connection")));
        output.WriteLine($"{how}: {clock.Elapsed.TotalSeconds:F1} s in all, {started.TotalSeconds:F1} s to the coin toss on both sides");
    }

    [Fact]
    public async Task A_session_the_room_service_cannot_verify_still_connects_without_it_and_says_so()
    {
        await using var server = await WholeServer.StartAsync();
        using var game = new TestWorld();
        var service = new WebSocketRoomService(game.World, server.Realtime);
        game.World.Realtime.Use(service);

        service.Connect(GameVersion.MenuOpening, "Ann", "a session that ended long ago");
        var limit = Stopwatch.StartNew();
        while (!service.IsConnected && limit.Elapsed < TimeSpan.FromSeconds(20))
        {
            game.World.Step(1f / 60);
            await Task.Delay(1);
        }

        Assert.True(service.IsConnected);
        Assert.Contains(game.Log, l => l is (LogLevel.Warning, "Room service refused the session (the token could not be verified): connecting without it, so results are not recorded"));
    }

    // A real client runs at the wall clock's pace; these run at most this much faster (a burst could pass the
    // server's 200 frames a second), and a world held up does not catch up in a burst.
    const double Speedup = 3;
    const double MostBehind = 0.25;
    const float Frame = 1f / 60;
    static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    internal static async Task Paced(Func<bool> condition, params SignedInGame[] games)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!condition())
        {
            Assert.True(clock.Elapsed < Limit, "timed out; the games' warnings:\n" + string.Join("\n", games.SelectMany(g => g.Problems())));
            var now = clock.Elapsed;
            var gained = (now - last).TotalSeconds * Speedup;
            last = now;
            foreach (var game in games)
            {
                if (game.World.QuitRequested) continue;
                game.Budget = Math.Min(game.Budget + gained, MostBehind);
                for (; game.Budget >= Frame; game.Budget -= Frame) game.World.Step(Frame);
            }
            await Task.Delay(1);
        }
    }
}
