using System.Collections.Concurrent;

namespace Tarnhollow.Server.Operations;

/// <summary>
/// The rooms held in this process, each with the silo that holds it (tests run several silos in one process):
/// the metrics count them all, each silo's report only its own.
/// </summary>
public sealed class LiveRooms
{
    readonly ConcurrentDictionary<Guid, (SiloAddress Silo, LiveRoom Room)> rooms = new();

    public void Opened(SiloAddress silo, Guid room, string name, string version) => rooms[room] = (silo, new LiveRoom(name, version, DateTimeOffset.UtcNow));

    public void Closed(Guid room) => rooms.TryRemove(room, out _);

    /// <param name="silo">One silo's rooms, or null for the process's.</param>
    public Dictionary<string, int> PerVersion(SiloAddress? silo)
    {
        var counts = new Dictionary<string, int>();
        foreach (var (held, room) in rooms.Values)
            if (silo == null || held.Equals(silo)) counts[room.Version] = counts.GetValueOrDefault(room.Version) + 1;
        return counts;
    }

    public LiveRoom[] Newest(SiloAddress silo, int most) =>
        [.. rooms.Values.Where(r => r.Silo.Equals(silo)).Select(r => r.Room).OrderByDescending(r => r.OpenedAt).Take(most)];
}
