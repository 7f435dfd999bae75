/*
 * Carries one named string as JSON; attributes fix the lower-case property names.
 */
using System.Text.Json.Serialization;

namespace Tarnhollow.Server.Backend.Rest;

public sealed record KeyValueAnswer(
    [property: JsonPropertyName("key")] string Key,
    [property: JsonPropertyName("value")] string Value);
