namespace Tarnhollow.Server.Backend.Ratings;

/// <summary>One game of a rating period: the opponent's standing before it, and the score (1 won, 0 lost, 0.5 drawn).</summary>
public readonly record struct Glicko2GameResult(Glicko2Rating Opponent, double Score);
