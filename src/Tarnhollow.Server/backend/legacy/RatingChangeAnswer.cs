using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Legacy;

// The answer of "UpdatePlayerInfo.php" to the update that claims a rated result: the rating before and after it.
public sealed record RatingChangeAnswer(
    [property: JsonPropertyName("rating_before")] int RatingBefore,
    [property: JsonPropertyName("rating_after")] int RatingAfter);
