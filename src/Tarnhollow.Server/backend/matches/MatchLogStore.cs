/*
 * Keeps finished match logs in the match_logs table, where MatchLogSource looks them up by match
 * id and MatchLogRetention has the old ones deleted. The log's JSON is UTF-8 bytes to callers and
 * text in its column, so it is converted on the way in and out. Closing times are Unix
 * milliseconds from the injected clock, which the pruning cutoff also uses.
 */
using System.Text;
using Dapper;
using Microsoft.Extensions.Options;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Matches;

// The closed rooms' logs, one row a match, kept for the retention days from their closing.
public sealed class MatchLogStore(BackendDatabase database, TimeProvider time, IOptions<MatchLogSettings> settings) : IMatchLogs
{
    /// <summary>
    /// The closing time is taken here, at the moment of storing, as the log itself carries none;
    /// retention counts from it.
    /// </summary>
    public async Task StoreAsync(StoredMatchLog log, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        await write.Connection.ExecuteAsync(
            """
            INSERT INTO match_logs (match_id, room, first_account_id, second_account_id, cut, log, closed_at)
            VALUES (@Match, @Room, @FirstAccount, @SecondAccount, @cut, @json, @now);
            """,
            new
            {
                log.Match, log.Room, log.FirstAccount, log.SecondAccount, cut = log.Cut ? 1 : 0,
                json = Encoding.UTF8.GetString(log.Json), now = time.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            write.Transaction);
        await write.CommitAsync(ct);
    }

    /// <summary>
    /// The id is compared as exact text; MatchLogSource passes it as 32 hex digits without dashes.
    /// No row gives null, and more than one would throw.
    /// </summary>
    public async Task<StoredMatchLog?> FindAsync(string match, CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var row = await connection.QuerySingleOrDefaultAsync<Row>(
            """
            SELECT match_id AS MatchId, room AS Room, first_account_id AS FirstAccount, second_account_id AS SecondAccount,
                   cut AS Cut, log AS Log
            FROM match_logs WHERE match_id = @match;
            """,
            new { match });
        return row is null ? null : new StoredMatchLog(row.MatchId, row.Room, row.FirstAccount, row.SecondAccount, row.Cut != 0, Encoding.UTF8.GetBytes(row.Log));
    }

    // Removes the logs closed longer ago than the retention; answers how many.
    public async Task<int> PruneAsync(CancellationToken ct = default)
    {
        // With 30 days, a log closed exactly 30 days ago stays, because the delete takes only
        // strictly earlier ones.
        var cutoff = time.GetUtcNow() - TimeSpan.FromDays(settings.Value.RetentionDays);
        await using var write = await database.BeginWriteAsync(ct);
        var removed = await write.Connection.ExecuteAsync("DELETE FROM match_logs WHERE closed_at < @cutoff;",
            new { cutoff = cutoff.ToUnixTimeMilliseconds() }, write.Transaction);
        await write.CommitAsync(ct);
        return removed;
    }

    /// <summary>
    /// Dapper fills these by the SELECT's column aliases, so a property and its alias must be
    /// renamed together.
    /// </summary>
    sealed record Row
    {
        public string MatchId { get; init; } = "";
        public string Room { get; init; } = "";
        public long? FirstAccount { get; init; }
        public long? SecondAccount { get; init; }
        public long Cut { get; init; }
        public string Log { get; init; } = "";
    }
}
