using System.Collections.Concurrent;

namespace Tarnhollow.Server.Operations;

/// <summary>The rooms this silo holds: their names and game versions, newest first on the operator's page.</summary>
public sealed class LiveRooms
{
    readonly ConcurrentDictionary<Guid, LiveRoom> rooms = new();

    public int Count => rooms.Count;

    public void Opened(Guid room, string name, string version) => rooms[room] = new LiveRoom(name, version, DateTimeOffset.UtcNow);

    public void Closed(Guid room) => rooms.TryRemove(room, out _);

    public IReadOnlyDictionary<string, int> PerVersion()
    {
        var counts = new Dictionary<string, int>();
        foreach (var room in rooms.Values) counts[room.Version] = counts.GetValueOrDefault(room.Version) + 1;
        return counts;
    }

    public LiveRoom[] Newest(int most) => [.. rooms.Values.OrderByDescending(r => r.OpenedAt).Take(most)];
}
