using System.Text.Json;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// Holds events back and sends them as one batch, {"events":[…]}, to the server's analytics resource through the
/// request queue, on a channel of its own so the game's calls never wait behind it. Sending never shows the
/// full-screen panel.
/// </summary>
public sealed class ServerAnalyticsSink(Component owner) : IAnalyticsSink
{
    public const int AnalyticsChannel = 7;
    public const int MaxBatch = 100;

    readonly List<AnalyticsEvent> held = [];

    public int Held => held.Count;

    public string? Problem => WWWManager.instance == null ? "there is no request queue" : null;

    public void Write(AnalyticsEvent analyticsEvent)
    {
        held.Add(analyticsEvent);
        if (held.Count >= MaxBatch) Flush();
    }

    public void Flush()
    {
        if (held.Count == 0 || owner.IsDestroyed || WWWManager.instance is not { } queue) return;
        using var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            foreach (var e in held) e.WriteJson(writer);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        held.Clear();
        var json = System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
        owner.StartRoutine(queue.IEnDoWWWPostJson(WebConstants.URL_ROOT + WebConstants.URL_ANALYTICS_EVENTS, json, OnAnswer, false, AnalyticsChannel));
    }

    void OnAnswer(string text)
    {
        try
        {
            var result = BackendJson.Read<WWWResult>(text);
            if (result.resultCode != 0) owner.World.Log.Warning("Analytics batch refused: " + result.message);
        }
        catch (JsonException)
        {
            owner.World.Log.Warning("Analytics batch not stored: " + text);
        }
    }
}
