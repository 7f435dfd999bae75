using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Server.Rooms;

/// <summary>
/// The rooms of one version and the sockets watching them. Changes are folded into paced listings: one goes out at
/// once after a quiet spell, later ones at most every <see cref="Pace"/> (longer for a listing so big that it would
/// pass <see cref="BytesPerSecond"/> a watcher), each showing the state when it is sent. The grain stays active
/// while it holds rooms or watchers and goes as soon as it holds neither.
/// </summary>
public sealed class LobbyGrain(ILogger<LobbyGrain> logger, MatchClock clock) : Grain, ILobbyGrain
{
    static readonly TimeSpan Pace = TimeSpan.FromMilliseconds(250);
    const double BytesPerSecond = 256 * 1024;

    readonly Dictionary<Guid, LobbyEntry> rooms = [];
    readonly HashSet<IClientObserver> watchers = [];
    readonly Random random = new();
    // The listing of the present state, made when first asked for after a change.
    ListingFrames? listing;
    bool watchersBehind;
    long lastPush;
    TimeSpan interval = Pace;
    IGrainTimer? ticker;

    string Version => this.GetPrimaryKeyString();

    public Task<Seat?> Create(RoomDefinition definition, double? rating)
    {
        foreach (var entry in rooms.Values)
        {
            if (entry.Definition.Name != definition.Name) continue;
            logger.LogInformation("lobby {Version}: room name {Room} refused, already in use", Version, NameRules.Escaped(definition.Name));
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
        if (matching.Count == 0)
        {
            LeaveIfUnused();
            return Task.FromResult<Seat?>(null);
        }
        var chosen = matching[rating is { } seeker ? OpponentChoice.Closest(seeker, matching, clock.Time.GetUtcNow()) : random.Next(matching.Count)];
        chosen.Seats++;
        Changed();
        return Task.FromResult<Seat?>(new Seat(chosen.Id, chosen.Definition));
    }

    public Task<ListingFrames> Watch(IClientObserver watcher)
    {
        watchers.Add(watcher);
        StayWhileUsed();
        return Task.FromResult(Listing());
    }

    public Task<ListingFrames> List()
    {
        var now = Listing();
        LeaveIfUnused();
        return Task.FromResult(now);
    }

    public Task Unwatch(IClientObserver watcher)
    {
        watchers.Remove(watcher);
        LeaveIfUnused();
        return Task.CompletedTask;
    }

    public Task RoomChanged(Guid room, int players, bool joinable)
    {
        if (!rooms.TryGetValue(room, out var entry))
        {
            LeaveIfUnused();
            return Task.CompletedTask;
        }
        // Seats kept for clients still on their way to the room count until the room says otherwise.
        entry.Seats = players;
        entry.Joinable = joinable;
        Changed();
        return Task.CompletedTask;
    }

    public Task RoomClosed(Guid room)
    {
        if (rooms.Remove(room)) Changed();
        LeaveIfUnused();
        return Task.CompletedTask;
    }

    public Task Relist(Guid room, RoomDefinition definition, int players)
    {
        if (rooms.ContainsKey(room)) return Task.CompletedTask;
        // The creator's rating went with the lobby that held it: the room is matched as a guest's.
        rooms[room] = new LobbyEntry(room, definition, null, clock.Time.GetUtcNow()) { Seats = players };
        logger.LogInformation("lobby {Version}: room {Room} listed again after a silo was lost", Version, NameRules.Escaped(definition.Name));
        Changed();
        return Task.CompletedTask;
    }

    ListingFrames Listing()
    {
        if (listing != null) return listing;
        var listed = new List<RoomListing>();
        foreach (var entry in rooms.Values)
            if (entry.Open) listed.Add(entry.Listing());
        return listing = new ListingFrames(ListingParts.Encode(listed));
    }

    void Changed()
    {
        listing = null;
        StayWhileUsed();
        if (watchers.Count == 0) return;
        watchersBehind = true;
        if (DuePush()) Push();
    }

    bool DuePush() => lastPush == 0 || TimeProvider.System.GetElapsedTime(lastPush) >= interval;

    void Push()
    {
        var now = Listing();
        foreach (var watcher in watchers) watcher.OnRooms(now).Ignore();
        watchersBehind = false;
        lastPush = TimeProvider.System.GetTimestamp();
        var spread = TimeSpan.FromSeconds(now.Bytes / BytesPerSecond);
        interval = spread > Pace ? spread : Pace;
    }

    Task Tick()
    {
        if (watchersBehind && watchers.Count > 0 && DuePush()) Push();
        return Task.CompletedTask;
    }

    // The ticker sends folded changes and, counting as activity, keeps the grain (its rooms and watchers) alive.
    void StayWhileUsed()
    {
        ticker ??= this.RegisterGrainTimer(Tick, new GrainTimerCreationOptions(Pace, Pace) { KeepAlive = true, Interleave = false });
    }

    void LeaveIfUnused()
    {
        if (rooms.Count > 0 || watchers.Count > 0) return;
        ticker?.Dispose();
        ticker = null;
        DeactivateOnIdle();
    }
}
