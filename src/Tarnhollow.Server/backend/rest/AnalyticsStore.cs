/*
 * Stores a batch of analytics events, one row each, in a single write transaction. The account may
 * be null, which leaves the row without an owner.
 */
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Rest;

public sealed class AnalyticsStore(BackendDatabase database, TimeProvider time)
{
    public async Task AddAsync(long? accountId, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        var (connection, tx) = (write.Connection, write.Transaction);
        // Read once, so the rows of a batch share one received_at.
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        foreach (var e in events)
            await connection.ExecuteAsync(
                """
                INSERT INTO analytics_events (account_id, name, screen, parameters, client_time, received_at)
                VALUES (@accountId, @Name, @Screen, @Parameters, @ClientTime, @now);
                """,
                new { accountId, e.Name, e.Screen, e.Parameters, e.ClientTime, now }, tx);
        // Committing after the loop keeps the batch whole: if one insert fails, none of its rows
        // stay.
        await write.CommitAsync(ct);
    }
}
