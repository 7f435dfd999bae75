/*
 * Starts three servers at once on one new PostgreSQL database and moves between them as the test
 * goes on. Ann registers on the first and Bob on the second, the second records their match, and
 * the first and third read the outcome back. Without PostgreSQL the test is skipped.
 */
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
        // The three starts overlap on an empty database; one that fails ends the test here.
        var started = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => BackendServer.StartAsync(database)));
        var (east, west) = (started[0], started[1]);
        try
        {
            var (eastClient, ann) = await east.SignedInAsync("ann");
            var (_, bob) = await west.SignedInAsync("bob");
            var westClient = west.NewClient();
            Assert.Equal("0", await west.PostFormAsync(westClient, "api/Login.php", ("username", "ann"), ("password", "secret pass")));

            // A session opened on one server is honoured by the other.
            Assert.Equal("0", await west.PostFormAsync(westClient, "api/UpdatePlayerInfo.php", ("id", ann.ToString()), ("updatetype", "1"), ("playername", "Ann")));
            await west.Services.GetRequiredService<IMatchResults>().RecordDecidedAsync("Test Match 1", ann, bob);
            // Ann's east session still works after her second login on west. The empty playername
            // does not wipe her name: the board below still says Ann.
            Assert.Equal("0", await east.PostFormAsync(eastClient, "api/UpdatePlayerInfo.php", ("id", ann.ToString()), ("updatetype", "2"), ("playername", "")));

            var board = await east.NewClient().GetStringAsync("api/GetLeaderboardData.php");
            // One win in one match gives Ann the ratio 1 and Bob 0; Bob never changed his player
            // name, so his username shows.
            Assert.Equal("""{"playername":"Ann","wins":1,"lost":0,"winratio":1}|{"playername":"bob","wins":0,"lost":1,"winratio":0}""", board);
            var info = await started[2].Services.GetRequiredService<AccountStore>().GetPlayerInfoAsync(ann);
            Assert.Equal(("Ann", 1), (info!.PlayerName, info.Wins));
        }
        finally
        {
            foreach (var server in started) await server.DisposeAsync();
        }
    }
}
