/*
 * Adds a typed payload to the code and message pair of ResultAnswer, under the same JSON names.
 */
using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Rest;

public sealed record ResultDataAnswer<T>(
    [property: JsonPropertyName("resultCode")] int ResultCode,
    [property: JsonPropertyName("message")] string Message,
    [property: JsonPropertyName("data")] T Data);
