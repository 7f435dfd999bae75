/*
 * Holds one ratings row as Dapper reads it, and is the base of Leaderboard's LadderRow.
 */
namespace Tarnhollow.Server.Backend.Ratings;

public record RatingRow
{
    public double Rating { get; init; }
    public double Deviation { get; init; }
    public double Volatility { get; init; }
    public int RatedMatches { get; init; }
    public long RatedAt { get; init; }

    /// <summary>
    /// The standing as last saved; RatingStore.Current adds the idle growth since RatedAt.
    /// </summary>
    public Glicko2Rating Standing => new(Rating, Deviation, Volatility);
}
