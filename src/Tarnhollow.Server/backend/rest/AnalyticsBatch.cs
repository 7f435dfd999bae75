/*
 * Turns the raw JSON body of an analytics call into a list of checked events. TryRead checks the
 * outer shape and passes each item to TryReadEvent, which checks names, texts and parameters and
 * writes the parameters back out as JSON. A null from either means refusal, and a single refused
 * event refuses the batch.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnhollow.Server.Backend.Rest;

// Reads a batch {"events": [{"name", "screen"?, "time"?, "parameters"?: [{"name", "value"}]}]}; members beyond
// these (such as the client credentials the request queue adds) are ignored. A batch is taken whole or not at all.
public static class AnalyticsBatch
{
    public const int MaxEvents = 100;
    public const int MaxParameters = 25;
    const int MaxName = 64;
    const int MaxTextValue = 256;

    public static IReadOnlyList<AnalyticsEvent>? TryRead(ReadOnlySpan<byte> body)
    {
        try
        {
            // Nesting deeper than 8 raises JsonException, which the catch below turns into a
            // refusal. The events copy their texts out, so they outlive the document disposed
            // here.
            using var document = JsonDocument.Parse(body.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            // An empty events array is refused as well; 1 to 100 events are accepted.
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("events", out var events)
                || events.ValueKind != JsonValueKind.Array
                || events.GetArrayLength() is 0 or > MaxEvents) return null;
            var read = new List<AnalyticsEvent>();
            foreach (var item in events.EnumerateArray())
            {
                if (TryReadEvent(item) is not { } one) return null;
                read.Add(one);
            }
            return read;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    static AnalyticsEvent? TryReadEvent(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object) return null;
        var name = OptionalText(item, "name", MaxName);
        // OptionalText gives null for a missing, non-text or overlong member alike. For name that
        // refuses the event, but screen and time fall back to empty text, so a 65-character screen
        // is dropped while its event is kept.
        var screen = OptionalText(item, "screen", MaxName) ?? "";
        var time = OptionalText(item, "time", MaxName) ?? "";
        if (name is null || !IsName(name) || (screen.Length > 0 && HasControl(screen)) || HasControl(time)) return null;

        var parameters = new JsonArray();
        if (item.TryGetProperty("parameters", out var list))
        {
            if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() > MaxParameters) return null;
            foreach (var parameter in list.EnumerateArray())
            {
                if (parameter.ValueKind != JsonValueKind.Object) return null;
                var parameterName = OptionalText(parameter, "name", MaxName);
                if (parameterName is null || !IsName(parameterName) || !parameter.TryGetProperty("value", out var value)) return null;
                // Text of up to 256 characters without control characters and whole numbers that
                // fit a long are kept. Anything else, such as 1.5, true, null or a nested object,
                // becomes null and refuses the event.
                JsonNode? stored = value.ValueKind switch
                {
                    JsonValueKind.String when value.GetString()!.Length <= MaxTextValue && !HasControl(value.GetString()!) => JsonValue.Create(value.GetString()),
                    JsonValueKind.Number when value.TryGetInt64(out var number) => JsonValue.Create(number),
                    _ => null,
                };
                if (stored is null) return null;
                parameters.Add(new JsonObject { ["name"] = parameterName, ["value"] = stored });
            }
        }
        // Built anew from the checked names and values, so extra members of a parameter are left
        // out. An event without parameters stores "[]".
        return new AnalyticsEvent(name, screen, time, parameters.ToJsonString());
    }

    static string? OptionalText(JsonElement item, string member, int maxLength) =>
        item.TryGetProperty(member, out var value) && value.ValueKind == JsonValueKind.String && value.GetString()!.Length <= maxLength
            ? value.GetString()
            : null;

    /// <summary>
    /// IsLetterOrDigit takes letters and digits of any script, not just ASCII; spaces are refused.
    /// </summary>
    static bool IsName(string name) => name.Length > 0 && name.All(c => char.IsLetterOrDigit(c) || c is '_' or '-' or '.');

    static bool HasControl(string text) => text.Any(char.IsControl);
}
