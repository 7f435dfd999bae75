using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarnhollow.Client.Services;

/// <summary>
/// Reads an answer into a record by member name: missing members keep their defaults, unknown ones are dropped,
/// and anything but one JSON object fails with a <see cref="JsonException"/>.
/// </summary>
public static class BackendJson
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        // The legacy API is loose about quoting numbers.
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static T Read<T>(string? text) where T : class
    {
        if (string.IsNullOrWhiteSpace(text) || text.TrimStart()[0] != '{')
            throw new JsonException("The answer is not a JSON object: " + Shorten(text));
        return JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The answer is empty");
    }

    static string Shorten(string? text) => text == null ? "(none)" : text.Length <= 80 ? text : text[..80] + "…";
}
