using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Legacy;

// The answer of "GetLoginInfo.php"; the id is text.
public sealed record PlayerInfoAnswer(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("username")] string UserName,
    [property: JsonPropertyName("playername")] string PlayerName,
    [property: JsonPropertyName("wins")] int Wins,
    [property: JsonPropertyName("lost")] int Lost,
    [property: JsonPropertyName("startinitialize")] int StartInitialize);
