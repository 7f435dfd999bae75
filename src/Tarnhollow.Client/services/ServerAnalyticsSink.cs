using System.Collections;
using System.Text;
using System.Text.Json;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// Holds events back and sends them in batches, {"events":[…]}, to the server's analytics resource. It sends beside
/// the request queue, not through it, with the queue's client (so the session cookie goes along): analytics must
/// never spend the game's retry budget nor raise the loading panel. A batch that fails stays held for the next
/// flush; past <see cref="MaxHeld"/> the oldest events are dropped.
/// </summary>
public sealed class ServerAnalyticsSink(Component owner) : IAnalyticsSink
{
    public const int MaxBatch = 100;
    public const int MaxHeld = 1000;

    static readonly HttpClient OwnClient = WWWManager.NewHttpClient();

    readonly List<AnalyticsEvent> held = [];
    bool sending;
    bool failing;

    public int Held => held.Count;

    public string? Problem => null;

    public void Write(AnalyticsEvent analyticsEvent)
    {
        held.Add(analyticsEvent);
        if (held.Count > MaxHeld) held.RemoveRange(0, held.Count - MaxHeld);
        if (held.Count >= MaxBatch) Flush();
    }

    public void Flush()
    {
        if (sending || held.Count == 0 || owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy) return;
        var batch = held.GetRange(0, Math.Min(MaxBatch, held.Count));
        held.RemoveRange(0, batch.Count);
        sending = true;
        owner.StartRoutine(Send(batch));
    }

    IEnumerator Send(List<AnalyticsEvent> batch)
    {
        var client = WWWManager.instance?.httpClient ?? OwnClient;
        var message = new HttpRequestMessage(HttpMethod.Post, WorldSettings.Of(owner.World).Backends.URL_ROOT + WebConstants.URL_ANALYTICS_EVENTS)
        {
            Content = new StringContent(Json(batch), Encoding.UTF8, "application/json"),
        };
        var transfer = Transfer(client, message);
        yield return Wait.For(transfer);
        sending = false;

        var problem = transfer.Result;
        if (problem == null)
        {
            failing = false;
            yield break;
        }
        held.InsertRange(0, batch);
        if (held.Count > MaxHeld) held.RemoveRange(0, held.Count - MaxHeld);
        // One warning per run of failures: a server that is away would otherwise fill the log.
        if (!failing) owner.World.Log.Warning("Analytics batch not sent, kept for later: " + problem);
        failing = true;
    }

    static string Json(List<AnalyticsEvent> batch)
    {
        using var body = new MemoryStream();
        using (var writer = new Utf8JsonWriter(body))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("events");
            foreach (var e in batch) e.WriteJson(writer);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length);
    }

    // Null when the server stored the batch, else what went wrong.
    static async Task<string?> Transfer(HttpClient client, HttpRequestMessage message)
    {
        try
        {
            using (message)
            using (var response = await client.SendAsync(message).ConfigureAwait(false))
            {
                var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                if (!response.IsSuccessStatusCode) return $"HTTP {(int)response.StatusCode} {text}";
                return BackendJson.Read<WWWResult>(text) is { resultCode: 0 } ? null : text;
            }
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}
