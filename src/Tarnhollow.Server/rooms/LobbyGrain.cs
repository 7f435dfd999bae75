using Microsoft.Extensions.Logging;

namespace Tarnhollow.Server.Rooms;

[CollectionAgeLimit(AlwaysActive = true)]
public sealed class LobbyGrain(ILogger<LobbyGrain> logger, MatchClock clock) : Grain, ILobbyGrain
{
    readonly Dictionary<Guid, LobbyEntry> rooms = [];
    readonly HashSet<IClientObserver> watchers = [];
    readonly Random random = new();

    string Version => this.GetPrimaryKeyString();

    public Task<Seat?> Create(RoomDefinition definition, double? rating)
    {
        foreach (var entry in rooms.Values)
        {
            if (entry.Definition.Name != definition.Name) continue;
            logger.LogInformation("lobby {Version}: room name {Room} refused, already in use", Version, definition.Name);
            return Task.FromResult<Seat?>(null);
        }
        var created = new LobbyEntry(Guid.NewGuid(), definition, rating, clock.Time.GetUtcNow());
        rooms[created.Id] = created;
        Changed();
        return Task.FromResult<Seat?>(new Seat(created.Id, definition));
    }

    public Task<Seat?> JoinRandom(Dictionary<string, string> expected, double? rating)
    {
        var matching = new List<LobbyEntry>();
        foreach (var entry in rooms.Values)
            if (entry.Open && entry.Matches(expected)) matching.Add(entry);
        if (matching.Count == 0) return Task.FromResult<Seat?>(null);
        var chosen = matching[rating is { } seeker ? OpponentChoice.Closest(seeker, matching, clock.Time.GetUtcNow()) : random.Next(matching.Count)];
        chosen.Seats++;
        Changed();
        return Task.FromResult<Seat?>(new Seat(chosen.Id, chosen.Definition));
    }

    public Task<ListedRoom[]> Watch(IClientObserver watcher)
    {
        watchers.Add(watcher);
        return Task.FromResult(Listing());
    }

    public Task<ListedRoom[]> List() => Task.FromResult(Listing());

    public Task Unwatch(IClientObserver watcher)
    {
        watchers.Remove(watcher);
        return Task.CompletedTask;
    }

    public Task RoomChanged(Guid room, int players, bool joinable)
    {
        if (!rooms.TryGetValue(room, out var entry)) return Task.CompletedTask;
        // Seats kept for clients still on their way to the room count until the room says otherwise.
        entry.Seats = players;
        entry.Joinable = joinable;
        Changed();
        return Task.CompletedTask;
    }

    public Task RoomClosed(Guid room)
    {
        if (rooms.Remove(room)) Changed();
        return Task.CompletedTask;
    }

    ListedRoom[] Listing()
    {
        var listed = new List<ListedRoom>();
        foreach (var entry in rooms.Values)
            if (entry.Open) listed.Add(entry.Listing());
        return [.. listed];
    }

    void Changed()
    {
        if (watchers.Count == 0) return;
        var listing = Listing();
        foreach (var watcher in watchers) watcher.OnRooms(listing).Ignore();
    }
}
