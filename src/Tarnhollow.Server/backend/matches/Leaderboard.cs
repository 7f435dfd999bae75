using Dapper;
using Microsoft.Extensions.Options;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Backend.Storage;

namespace Tarnhollow.Server.Backend.Matches;

// The ladder: the best players by conservative rating (rating − 2 × deviation, the deviation grown by the time
// since each one's last rated match), among accounts with enough rated matches.
public sealed class Leaderboard(BackendDatabase database, TimeProvider time, IOptions<RatingSettings> settings)
{
    public const int Size = 30;

    public async Task<IReadOnlyList<LeaderboardRow>> TopAsync(CancellationToken ct = default)
    {
        await using var connection = await database.OpenAsync(ct);
        // Idle growth depends on each row's age, so the order is made here rather than in SQL; the minimum keeps
        // the rows to players who play.
        var rows = await connection.QueryAsync<LadderRow>(
            """
            SELECT CASE WHEN a.playername = '' THEN a.username ELSE a.playername END AS PlayerName, a.wins AS Wins, a.lost AS Lost,
                   a.id AS AccountId, r.rating AS Rating, r.deviation AS Deviation, r.volatility AS Volatility,
                   r.rated_matches AS RatedMatches, r.rated_at AS RatedAt
            FROM ratings r JOIN accounts a ON a.id = r.account_id
            WHERE r.rated_matches >= @minimum;
            """,
            new { minimum = settings.Value.LadderMinimumMatches });
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        return rows
            .Select(r => (Row: r, Standing: RatingStore.Current(r, now)))
            .OrderByDescending(r => r.Standing.Conservative).ThenByDescending(r => r.Standing.Rating).ThenBy(r => r.Row.AccountId)
            .Take(Size)
            .Select(r => new LeaderboardRow { PlayerName = r.Row.PlayerName, Wins = r.Row.Wins, Lost = r.Row.Lost, Rating = r.Standing.Rating })
            .ToList();
    }

    sealed record LadderRow : RatingRow
    {
        public string PlayerName { get; init; } = "";
        public int Wins { get; init; }
        public int Lost { get; init; }
        public long AccountId { get; init; }
    }
}
