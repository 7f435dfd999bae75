using Dapper;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Matches;

// The best players by win ratio, then by wins; only accounts with at least one decided match.
public sealed class Leaderboard(BackendDatabase database)
{
    public const int Size = 30;

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        var rows = await connection.QueryAsync<LeaderboardRow>(
            """
            SELECT CASE WHEN playername = '' THEN username ELSE playername END AS PlayerName, wins AS Wins, lost AS Lost
            FROM accounts
            WHERE wins + lost > 0
            ORDER BY CAST(wins AS REAL) / (wins + lost) DESC, wins DESC, id
            LIMIT @Size;
            """,
            new { Size });
        return rows.AsList();
    }
}
