using System.Data.Common;
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Ratings;

// The accounts' Glicko-2 standings. Each rated result is one rating period for both players; the time between an
// account's rated matches counts as idle periods of one day each, so an absent player's deviation grows.
public sealed class RatingStore(BackendDatabase database, TimeProvider time) : IPlayerRatings
{
    public static readonly TimeSpan IdlePeriod = TimeSpan.FromDays(1);

    public async Task<double?> RatingOfAsync(long accountId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.ExecuteScalarAsync<double?>("SELECT rating FROM ratings WHERE account_id = @accountId;", new { accountId });
    }

    // Rates a decided match between two accounts inside the transaction that records it, and keeps what it did to
    // each for the players' own updates. The caller holds both accounts' rows.
    internal async Task ApplyAsync(WriteScope write, long resultId, long winnerId, long loserId, CancellationToken ct)
    {
        var (connection, tx) = (write.Connection, write.Transaction);
        var now = Now();
        var winner = Current(await connection.QuerySingleOrDefaultAsync<RatingRow>(SelectRow, new { accountId = winnerId }, tx), now);
        var loser = Current(await connection.QuerySingleOrDefaultAsync<RatingRow>(SelectRow, new { accountId = loserId }, tx), now);
        await SaveAsync(connection, tx, resultId, winnerId, winner, Glicko2.Rate(winner, [new Glicko2GameResult(loser, 1)]), now);
        await SaveAsync(connection, tx, resultId, loserId, loser, Glicko2.Rate(loser, [new Glicko2GameResult(winner, 0)]), now);
    }

    // What the rated result did to this account's rating; null when it was not rated.
    public async Task<RatingChange?> ChangeAsync(long resultId, long accountId, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        return await connection.QuerySingleOrDefaultAsync<RatingChange>(
            """
            SELECT rating_before AS RatingBefore, rating_after AS RatingAfter
            FROM rating_changes WHERE result_id = @resultId AND account_id = @accountId;
            """,
            new { resultId, accountId });
    }

    static async Task SaveAsync(DbConnection connection, DbTransaction tx, long resultId, long accountId, Glicko2Rating before, Glicko2Rating after, long now)
    {
        await connection.ExecuteAsync(
            """
            INSERT INTO ratings (account_id, rating, deviation, volatility, rated_matches, rated_at)
            VALUES (@accountId, @Rating, @Deviation, @Volatility, 1, @now)
            ON CONFLICT (account_id) DO UPDATE SET rating = @Rating, deviation = @Deviation, volatility = @Volatility,
                rated_matches = ratings.rated_matches + 1, rated_at = @now;
            """,
            new { accountId, after.Rating, after.Deviation, after.Volatility, now }, tx);
        await connection.ExecuteAsync(
            """
            INSERT INTO rating_changes (result_id, account_id, rating_before, rating_after)
            VALUES (@resultId, @accountId, @before, @after);
            """,
            new { resultId, accountId, before = before.Rating, after = after.Rating }, tx);
    }

    const string SelectRow =
        """
        SELECT rating AS Rating, deviation AS Deviation, volatility AS Volatility, rated_matches AS RatedMatches, rated_at AS RatedAt
        FROM ratings WHERE account_id = @accountId;
        """;

    public static Glicko2Rating Current(RatingRow? row, long now) =>
        row is null ? Glicko2Rating.New : Glicko2.Idle(row.Standing, (now - row.RatedAt) / IdlePeriod.TotalMilliseconds);

    long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
