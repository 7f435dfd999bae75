using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Rest;

// The result envelope of the REST API. Code 1 asks a client that holds a refresh token to refresh it, so it is
// used only where the session is missing or no longer valid.
public sealed record ResultAnswer(
    [property: JsonPropertyName("resultCode")] int ResultCode,
    [property: JsonPropertyName("message")] string Message)
{
    public const int Ok = 0;
    public const int Error = 1;
    public const int InvalidParameters = 3;

    public static readonly ResultAnswer Success = new(Ok, "");
}
