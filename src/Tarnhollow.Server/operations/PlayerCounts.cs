using System.Collections.Concurrent;

namespace Tarnhollow.Server.Operations;

/// <summary>Players connected to this gateway after their hello, by game version.</summary>
public sealed class PlayerCounts
{
    readonly ConcurrentDictionary<string, int> counts = new();

    public void Add(string version, int change)
    {
        var now = counts.AddOrUpdate(version, change, (_, count) => count + change);
        // A version nobody plays any more leaves the figures.
        if (now == 0) counts.TryRemove(new KeyValuePair<string, int>(version, 0));
    }

    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(counts);
}
