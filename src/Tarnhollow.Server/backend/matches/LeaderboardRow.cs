/*
 * Carries one ladder player from Leaderboard.TopAsync and works out the win ratio from the counts.
 */
namespace Tarnhollow.Server.Backend.Matches;

public sealed record LeaderboardRow
{
    public string PlayerName { get; init; } = "";
    public int Wins { get; init; }
    public int Lost { get; init; }
    public double Rating { get; init; }

    /// <summary>
    /// The zero case avoids 0f / 0, which is NaN; 3 won and 1 lost give 0.75.
    /// </summary>
    public float WinRatio => Wins + Lost == 0 ? 0f : (float)Wins / (Wins + Lost);
}
