using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Legacy;

// One leaderboard row of "GetLeaderboardData.php".
public sealed record ScoreAnswer(
    [property: JsonPropertyName("playername")] string PlayerName,
    [property: JsonPropertyName("wins")] int Wins,
    [property: JsonPropertyName("lost")] int Lost,
    [property: JsonPropertyName("winratio")] float WinRatio,
    [property: JsonPropertyName("rating")] int Rating);
