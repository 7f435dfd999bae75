using System.Text;
using System.Text.Json;

namespace Tarnhollow.Client.Services;

/// <summary>Appends each event as one JSON line to "analytics-DATE.jsonl" in a folder (the game's log folder).</summary>
public sealed class JsonLinesAnalyticsSink(string folder) : IAnalyticsSink
{
    public string Folder { get; } = folder;

    public string PathFor(DateTimeOffset time) =>
        Path.Combine(Folder, "analytics-" + time.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) + ".jsonl");

    public string? Problem
    {
        get
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return "the folder " + Folder + " can't be made: " + e.Message;
            }
        }
    }

    public void Write(AnalyticsEvent analyticsEvent)
    {
        using var line = new MemoryStream();
        using (var writer = new Utf8JsonWriter(line)) analyticsEvent.WriteJson(writer);
        line.WriteByte((byte)'\n');
        Directory.CreateDirectory(Folder);
        using var file = new FileStream(PathFor(analyticsEvent.time), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file.Write(line.GetBuffer(), 0, (int)line.Length);
    }

    public void Flush() { }

    /// <summary>The lines of a file written by this sink, read back as events' names and parameters.</summary>
    public static IEnumerable<JsonElement> ReadFile(string path) =>
        File.ReadAllLines(path, Encoding.UTF8).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone());
}
