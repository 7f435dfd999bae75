namespace Tarnhollow.Server.Backend.Ratings;

/// <summary>What one rated result did to one account's rating.</summary>
public sealed record RatingChange
{
    public double RatingBefore { get; init; }
    public double RatingAfter { get; init; }
}
