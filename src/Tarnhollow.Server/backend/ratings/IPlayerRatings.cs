namespace Tarnhollow.Server.Backend.Ratings;

// For matchmaking: an account's current rating, or null for an account that has none yet.
public interface IPlayerRatings
{
    Task<double?> RatingOfAsync(long accountId, CancellationToken ct = default);
}
