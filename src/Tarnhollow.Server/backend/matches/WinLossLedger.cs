using Dapper;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Matches;

// Wins and losses come only from results the room service decided: each decided result counts one win for its
// winner and one loss for its loser. A client's own update (type 2: not lost, type 3: lost) is recorded and linked
// to the recent decided result it agrees with, if any; on its own it moves no count. A rated result also moves
// both players' ratings.
public sealed class WinLossLedger(BackendDatabase database, TimeProvider time, RatingStore ratings) : IMatchResults
{
    // How far back a client's update looks for the result it reports.
    public static readonly TimeSpan AgreementWindow = TimeSpan.FromMinutes(10);

    public const int NotLost = 2;
    public const int Lost = 3;

    public async Task<long> RecordDecidedAsync(string room, long? winnerAccountId, long? loserAccountId, bool rated = false, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        var id = await connection.ExecuteScalarAsync<long>(
            """
            INSERT INTO match_results (room, winner_account_id, loser_account_id, decided_at)
            VALUES (@room, @winnerAccountId, @loserAccountId, @now)
            RETURNING id;
            """,
            new { room, winnerAccountId, loserAccountId, now = Now() }, tx);
        // A match of one account against itself is kept but counts for nothing.
        if (winnerAccountId != loserAccountId)
        {
            // Both rows locked in one order (PostgreSQL), so two results of the same two players at once cannot deadlock.
            foreach (var accountId in new[] { winnerAccountId, loserAccountId }.Order())
                await connection.ExecuteAsync("UPDATE accounts SET wins = wins WHERE id = @accountId;", new { accountId }, tx);
            await connection.ExecuteAsync("UPDATE accounts SET wins = wins + 1 WHERE id = @winnerAccountId;", new { winnerAccountId }, tx);
            await connection.ExecuteAsync("UPDATE accounts SET lost = lost + 1 WHERE id = @loserAccountId;", new { loserAccountId }, tx);
            // Rated only between two accounts: a guest, or a bot without a session, has no rating to meet.
            if (rated && winnerAccountId is { } winner && loserAccountId is { } loser)
                await ratings.ApplyAsync(write, id, winner, loser, ct);
        }
        await write.CommitAsync(ct);
        return id;
    }

    // Records the client's update, linked to the decided result it agrees with that no earlier update of this
    // account has claimed, if there is one; answers that result.
    public async Task<long?> RecordClientUpdateAsync(long accountId, int updateType, string playerName, CancellationToken ct = default)
    {
        var now = Now();
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        // Locks the account's row (PostgreSQL), so two updates of one player at once cannot claim one result.
        await connection.ExecuteAsync("UPDATE accounts SET wins = wins WHERE id = @accountId;", new { accountId }, tx);
        var resultId = await connection.ExecuteScalarAsync<long?>(updateType == NotLost ? UnclaimedWin : UnclaimedLoss,
            new { accountId, since = now - (long)AgreementWindow.TotalMilliseconds }, tx);
        await connection.ExecuteAsync(
            """
            INSERT INTO player_updates (account_id, update_type, playername, received_at, result_id)
            VALUES (@accountId, @updateType, @playerName, @now, @resultId);
            """,
            new { accountId, updateType, playerName, now, resultId }, tx);
        await write.CommitAsync(ct);
        return resultId;
    }

    const string UnclaimedWin =
        """
        SELECT r.id FROM match_results r
        WHERE r.winner_account_id = @accountId AND r.decided_at >= @since
          AND NOT EXISTS (SELECT 1 FROM player_updates u WHERE u.result_id = r.id AND u.account_id = @accountId)
        ORDER BY r.decided_at, r.id
        LIMIT 1;
        """;

    const string UnclaimedLoss =
        """
        SELECT r.id FROM match_results r
        WHERE r.loser_account_id = @accountId AND r.decided_at >= @since
          AND NOT EXISTS (SELECT 1 FROM player_updates u WHERE u.result_id = r.id AND u.account_id = @accountId)
        ORDER BY r.decided_at, r.id
        LIMIT 1;
        """;

    long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();
}
