using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarnhollow.Engine;

/// <summary>
/// Text and integer values by key, kept in one JSON file. <see cref="Save"/> writes a temporary file and renames it
/// over the old one, so an interrupted save leaves the previous file whole. A file that can't be read is logged as a
/// warning and the store starts empty. The file is readable by its owner only.
/// </summary>
public sealed class Preferences
{
    readonly Dictionary<string, JsonValue> values = [];
    readonly GameLog log;

    public Preferences(string path, GameLog log)
    {
        Path = path;
        this.log = log;
        Load();
    }

    public string Path { get; }

    /// <summary>The file in the user's configuration folder.</summary>
    public static string DefaultPath => System.IO.Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create),
        "Tarnhollow", "preferences.json");

    // The store holds the encrypted password: readable by its owner only. The mode applies to a new file, hence
    // the temporary file is always made afresh.
    static readonly FileStreamOptions OwnerOnly = MakeOwnerOnly();

    static FileStreamOptions MakeOwnerOnly()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return options;
    }

    // Lets a test stop a save between writing the temporary file and renaming it.
    internal Action? beforeRename;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key) => values.Remove(key);

    public void DeleteAll() => values.Clear();

    /// <summary>The text stored under the key, or the default when the key is missing or holds a number.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;

    /// <summary>The integer stored under the key, or the default when the key is missing or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : defaultValue;

    public void SetString(string key, string value) => values[key] = JsonValue.Create(value);

    public void SetInt(string key, int value) => values[key] = JsonValue.Create(value);

    /// <summary>Writes the store to its file; false (and an error in the log) when it could not.</summary>
    public bool Save()
    {
        var temporary = Path + ".tmp";
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var json = new JsonObject();
            foreach (var (key, value) in values) json[key] = value.DeepClone();
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, OwnerOnly))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                    json.WriteTo(writer);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke();
            File.Move(temporary, Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            log.Error($"Preferences not saved to {Path}: {e.Message}");
            return false;
        }
    }

    void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(Path)) is not JsonObject json) throw new JsonException("not an object");
            foreach (var (key, node) in json)
            {
                if (node is JsonValue v && v.GetValueKind() is JsonValueKind.String or JsonValueKind.Number)
                    values[key] = (JsonValue)v.DeepClone();
                else log.Warning($"Preference '{key}' in {Path} is neither a text nor a number; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Warning($"Preferences file {Path} could not be read ({e.Message}); starting with empty preferences");
        }
    }
}
