/*
 * Stores the match records clients send, one row per call, in its own write transaction. The
 * fields are kept as the text received; checking them is the caller's job, done in
 * UpdateMatchInfo.
 */
using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Matches;

public sealed class MatchRecordStore(BackendDatabase database, TimeProvider time)
{
    public async Task AddAsync(long accountId, MatchRecord record, CancellationToken ct = default)
    {
        await using var write = await database.BeginWriteAsync(ct);
        // Dapper binds parameters by name, so the anonymous object's members must match the @
        // names. received_at is the server's clock, while time_played is the client's own text.
        await write.Connection.ExecuteAsync(
            """
            INSERT INTO match_records (account_id, player_against, heroes_used, heroes_fought, formation_used,
                                       formation_fought, elapsed_time, match_status, time_played, received_at)
            VALUES (@accountId, @PlayerAgainst, @HeroesUsed, @HeroesFought, @FormationUsed,
                    @FormationFought, @ElapsedTime, @MatchStatus, @TimePlayed, @now);
            """,
            new
            {
                accountId, record.PlayerAgainst, record.HeroesUsed, record.HeroesFought, record.FormationUsed,
                record.FormationFought, record.ElapsedTime, record.MatchStatus, record.TimePlayed,
                now = time.GetUtcNow().ToUnixTimeMilliseconds(),
            },
            write.Transaction);
        // The row is kept only once this commit succeeds.
        await write.CommitAsync(ct);
    }
}
