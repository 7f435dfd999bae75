namespace Tarnhollow.Client.Services;

/// <summary>One event as the sinks store it: its name, the screen it happened on, when, and its parameters.</summary>
public sealed record AnalyticsEvent(string name, string screen, DateTimeOffset time, IReadOnlyList<AnalyticsParameter> parameters)
{
    /// <summary>The event as one JSON object, the shape the server's batch takes and the file keeps.</summary>
    public void WriteJson(System.Text.Json.Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString("name", name);
        writer.WriteString("screen", screen);
        writer.WriteString("time", time.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        writer.WriteStartArray("parameters");
        foreach (var p in parameters)
        {
            writer.WriteStartObject();
            writer.WriteString("name", p.name);
            if (p.text != null) writer.WriteString("value", p.text);
            else writer.WriteNumber("value", p.number ?? 0);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
