namespace Tarnhollow.Server.Backend.Ratings;

/// <summary>A player's Glicko-2 standing on the rating scale: rating, rating deviation (RD) and volatility.</summary>
public readonly record struct Glicko2Rating(double Rating, double Deviation, double Volatility)
{
    public const double StartRating = 1500;
    public const double StartDeviation = 350;
    public const double StartVolatility = 0.06;

    public static readonly Glicko2Rating New = new(StartRating, StartDeviation, StartVolatility);

    /// <summary>The rating the player is very likely above: what the ladder orders by.</summary>
    public double Conservative => Rating - 2 * Deviation;
}
