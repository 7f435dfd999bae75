/*
 * Starts three servers on one new database and spreads the steps of one story over them: accounts
 * are made on the first two, results are recorded on the second, and the leaderboard is read from
 * the first and the player info from the third. What each one answers must therefore come from the
 * shared database.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend.Accounts;
using Tarnhollow.Server.Backend.Matches;

namespace Tarnhollow.Server.Tests.Backend;

// Several server processes on one PostgreSQL database: accounts, sessions and results made on one are seen by
// all, and servers starting together migrate the schema once.
public sealed class SharedPostgresTests
{
    [SkippableFact]
    public async Task Two_servers_on_one_database_share_accounts_sessions_and_results()
    {
        var database = await PostgresInstance.NewDatabaseAsync();
        Skip.If(database is null, PostgresInstance.SkipReason);
        // Started together, not in turn, so that their schema migrations can overlap on the still
        // empty database.
        var started = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => BackendServer.StartAsync(database)));
        var (east, west) = (started[0], started[1]);
        try
        {
            var (eastClient, ann) = await east.SignedInAsync("ann");
            var (_, bob) = await west.SignedInAsync("bob");
            var westClient = west.NewClient();
            // Ann's account was made through the other server, so this login passes only if west
            // finds it in the database.
            Assert.Equal("0", await west.PostFormAsync(westClient, "api/Login.php", ("username", "ann"), ("password", "secret pass")));

            // A session opened on one server is honoured by the other.
            Assert.Equal("0", await west.PostFormAsync(westClient, "api/UpdatePlayerInfo.php", ("id", ann.ToString()), ("updatetype", "1"), ("playername", "Ann")));
            var results = west.Services.GetRequiredService<IMatchResults>();
            for (var k = 0; k < 5; k++) await results.RecordDecidedAsync($"Test Match {k}", ann, bob, rated: true);
            Assert.StartsWith("""{"rating_before":""", await east.PostFormAsync(eastClient, "api/UpdatePlayerInfo.php", ("id", ann.ToString()), ("updatetype", "2"), ("playername", "")));

            // The answer is a row of JSON objects joined by '|', not one JSON array, so each piece
            // is parsed by itself.
            var board = (await east.NewClient().GetStringAsync("api/GetLeaderboardData.php")).Split('|').Select(p => JsonDocument.Parse(p).RootElement).ToArray();
            // The order counts too: Ann, with five wins, comes first. Bob never set a player name
            // and is listed under his username.
            Assert.Equal([("Ann", 5, 0), ("bob", 0, 5)], board.Select(r => (r.GetProperty("playername").GetString(), r.GetProperty("wins").GetInt32(), r.GetProperty("lost").GetInt32())));
            Assert.True(board[0].GetProperty("rating").GetInt32() > board[1].GetProperty("rating").GetInt32());
            var info = await started[2].Services.GetRequiredService<AccountStore>().GetPlayerInfoAsync(ann);
            Assert.Equal(("Ann", 5), (info!.PlayerName, info.Wins));
        }
        finally
        {
            foreach (var server in started) await server.DisposeAsync();
        }
    }
}
