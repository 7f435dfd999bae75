/*
 * Plays one fixed list of results through a server's IMatchResults on each database, then reads
 * the standings back with SQL from a second server started on the same storage. Expected works the
 * same list out in memory with Glicko2. The tuples are compared exactly and in order, so both
 * paths must number the players alike and count the idle days alike.
 */
using Dapper;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Ratings;

namespace Tarnhollow.Server.Tests.Backend;

// The same rated results on SQLite and on PostgreSQL, with days between them: after a restart of each, both hold
// the very standings Glicko-2 gives, to the last bit.
public sealed class RatingStorageTests
{
    /// <summary>
    /// Winner and Loser are player indexes 0 to 3. DaysBefore counts from the previous result in
    /// the list, not from either player's last match: the results fall on days 0, 0.5, 3.5, 3.5,
    /// 43.5, 44.75, 44.75 and 51.75. So at the fifth, player 3 has been idle 40 days and player 1,
    /// last seen on day 0.5, 43 days.
    /// </summary>
    static readonly (int Winner, int Loser, double DaysBefore)[] Results =
        [(0, 1, 0), (1, 2, 0.5), (2, 0, 3), (0, 3, 0), (3, 1, 40), (0, 2, 1.25), (2, 3, 0), (1, 0, 7)];

    [SkippableFact]
    public async Task Ratings_survive_a_restart_and_are_the_same_on_sqlite_and_postgres()
    {
        var postgres = await PostgresInstance.NewDatabaseAsync();
        Skip.If(postgres is null, PostgresInstance.SkipReason);
        var folder = Directory.CreateTempSubdirectory("tarnhollow-ratings-").FullName;
        try
        {
            var onSqlite = await PlayAndRestartAsync(null, folder);
            var onPostgres = await PlayAndRestartAsync(postgres, null);

            Assert.Equal(Expected(), onSqlite);
            Assert.Equal(onSqlite, onPostgres);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static async Task<(string, double, double, double, int)[]> PlayAndRestartAsync(string? database, string? folder)
    {
        var time = new ManualTime();
        // The block disposes this server before the next one opens the same storage, so what is
        // read later must have been stored.
        await using (var server = await BackendServer.StartAsync(database, folder, time))
        {
            var ids = new long[4];
            // The names p0 to p3 sort in index order, which lets ORDER BY username line up with
            // the order Expected returns.
            for (var i = 0; i < ids.Length; i++) ids[i] = (await server.SignedInAsync($"p{i}")).Id;
            var results = server.Services.GetRequiredService<IMatchResults>();
            foreach (var (winner, loser, days) in Results)
            {
                time.Advance(TimeSpan.FromDays(days));
                await results.RecordDecidedAsync("room", ids[winner], ids[loser], rated: true);
            }
        }
        await using var restarted = await BackendServer.StartAsync(database, folder, time);
        await using var connection = await restarted.Database.OpenAsync();
        return [.. await connection.QueryAsync<(string, double, double, double, int)>(
            """
            SELECT a.username, r.rating, r.deviation, r.volatility, r.rated_matches
            FROM ratings r JOIN accounts a ON a.id = r.account_id ORDER BY a.username;
            """)];
    }

    // Each result one rating period for both, after the days each has been idle.
    static (string, double, double, double, int)[] Expected()
    {
        var standing = Enumerable.Repeat(Glicko2Rating.New, 4).ToArray();
        var lastPlayed = new double?[4];
        var matches = new int[4];
        var now = 0.0;
        foreach (var (winner, loser, days) in Results)
        {
            now += days;
            // A player with no earlier match has a null last time and keeps the new standing
            // without idle days applied.
            Glicko2Rating Current(int p) => lastPlayed[p] is { } at ? Glicko2.Idle(standing[p], now - at) : standing[p];
            // Both standings are taken before either is replaced, so the loser is rated against
            // the winner as he was before the match.
            var (w, l) = (Current(winner), Current(loser));
            standing[winner] = Glicko2.Rate(w, [new(l, 1)]);
            standing[loser] = Glicko2.Rate(l, [new(w, 0)]);
            foreach (var p in new[] { winner, loser })
            {
                lastPlayed[p] = now;
                matches[p]++;
            }
        }
        return [.. Enumerable.Range(0, 4).Select(p => ($"p{p}", standing[p].Rating, standing[p].Deviation, standing[p].Volatility, matches[p]))];
    }
}
