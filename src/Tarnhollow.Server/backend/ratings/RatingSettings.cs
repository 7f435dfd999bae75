namespace Tarnhollow.Server.Backend.Ratings;

// Ranked play's settings, bound from the configuration section "Ratings" (environment Ratings__Name).
public sealed class RatingSettings
{
    public const string Section = "Ratings";

    // Rated matches an account needs before the ladder shows it.
    public int LadderMinimumMatches { get; set; } = 5;
}
