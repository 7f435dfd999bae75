using System.Reflection;
using System.Text.Json;

namespace Tarnhollow.Engine;

/// <summary>
/// Resources packaged with the game, by name: texts embedded in an assembly (with the name as their logical name)
/// and object templates registered in code.
/// </summary>
public sealed class PackagedResources
{
    readonly World world;
    readonly List<Assembly> assemblies = [];
    readonly Dictionary<string, Func<World, GameObject?, GameObject>> templates = [];

    internal PackagedResources(World world) => this.world = world;

    public void AddAssembly(Assembly assembly)
    {
        if (!assemblies.Contains(assembly)) assemblies.Add(assembly);
    }

    /// <summary>The embedded text of that name, or null (with an error in the log) when there is none.</summary>
    public string? LoadText(string name)
    {
        foreach (var assembly in assemblies)
        {
            using var stream = assembly.GetManifestResourceStream(name);
            if (stream == null) continue;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        world.Log.Error($"Packaged resource '{name}' not found");
        return null;
    }

    /// <summary>The embedded JSON text of that name read into a record, or null (logged) when missing or malformed.</summary>
    public T? LoadJson<T>(string name) where T : class
    {
        if (LoadText(name) is not { } text) return null;
        try { return JsonSerializer.Deserialize<T>(text, new JsonSerializerOptions { IncludeFields = true }); }
        catch (JsonException e)
        {
            world.Log.Error($"Packaged resource '{name}' is not valid: {e.Message}");
            return null;
        }
    }

    public void RegisterTemplate(string name, Func<World, GameObject?, GameObject> build) => templates[name] = build;

    public bool HasTemplate(string name) => templates.ContainsKey(name);

    /// <summary>Makes a new object from the template of that name, or null (logged) when there is none.</summary>
    public GameObject? Instantiate(string name, GameObject? parent = null)
    {
        if (templates.TryGetValue(name, out var build)) return build(world, parent);
        world.Log.Error($"Template '{name}' not found");
        return null;
    }
}
