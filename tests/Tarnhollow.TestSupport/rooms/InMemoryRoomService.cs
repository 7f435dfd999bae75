using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Testing;

/// <summary>
/// A room service held in memory, for tests: clients of several worlds in one process connect to it, list its
/// lobby, join or create rooms and raise events, under the rules the real service keeps (versions, lobby
/// visibility, random join by expected properties, unique names, two players at most). The test plays each
/// room's plugin through <see cref="InMemoryRoom"/>.
/// </summary>
public sealed class InMemoryRoomService
{
    readonly object gate = new();
    readonly List<InMemoryRoom> rooms = [];
    readonly List<InMemoryRoomClient> listening = [];

    /// <summary>A room was created, before its first member is seated (the test's plugin attaches here).</summary>
    public event Action<InMemoryRoom>? RoomCreated;

    /// <summary>The open rooms, oldest first.</summary>
    public IReadOnlyList<InMemoryRoom> Rooms
    {
        get
        {
            lock (gate) return [.. rooms];
        }
    }

    /// <summary>A client of this service for <paramref name="world"/>; the world gets it as its room service.</summary>
    public InMemoryRoomClient Client(World world)
    {
        var client = new InMemoryRoomClient(this, world);
        world.Realtime.Use(client);
        return client;
    }

    internal void Listen(InMemoryRoomClient client)
    {
        lock (gate)
        {
            if (!listening.Contains(client)) listening.Add(client);
            client.ReceiveListing(Listing(client.Version));
        }
    }

    internal void ListOnce(InMemoryRoomClient client)
    {
        lock (gate) client.ReceiveListing(Listing(client.Version), inRoom: true);
    }

    internal InMemoryRoom? JoinRandom(InMemoryRoomClient client, IReadOnlyDictionary<string, string> expected)
    {
        InMemoryRoom? chosen;
        lock (gate)
        {
            chosen = rooms.FirstOrDefault(r => GameVersion.Same(r.Version, client.Version) && r.IsOpen && Matches(r, expected));
            if (chosen != null) Seat(client, chosen);
        }
        if (chosen != null) Changed();
        return chosen;
    }

    internal InMemoryRoom? Create(InMemoryRoomClient client, RoomCreation options, out string reason)
    {
        InMemoryRoom room;
        lock (gate)
        {
            reason = options.ToFrame().Refusal()
                ?? (rooms.Any(r => r.Name == options.Name && GameVersion.Same(r.Version, client.Version)) ? "a room of that name is open" : "");
            if (reason.Length > 0) return null;
            room = new InMemoryRoom(options.Name, client.Version, options);
            rooms.Add(room);
            // Its plugin attaches before anyone is seated, so it hears its first member join.
            RoomCreated?.Invoke(room);
            Seat(client, room);
        }
        Changed();
        return room;
    }

    internal void Leave(InMemoryRoomClient client, InMemoryRoom room)
    {
        room.Remove(client);
        lock (gate)
            if (room.PlayerCount == 0) rooms.Remove(room);
        Changed();
    }

    internal void Forget(InMemoryRoomClient client)
    {
        lock (gate) listening.Remove(client);
    }

    void Seat(InMemoryRoomClient client, InMemoryRoom room)
    {
        listening.Remove(client);
        var you = room.Add(client, out var names);
        client.ReceiveJoined(room, new JoinedFrame(room.Name, you, names));
    }

    // Every listener hears the new listing of its version.
    void Changed()
    {
        lock (gate)
            foreach (var client in listening) client.ReceiveListing(Listing(client.Version));
    }

    List<RoomListing> Listing(string version)
    {
        var listing = new List<RoomListing>();
        foreach (var room in rooms)
        {
            if (!room.IsOpen || !GameVersion.Same(room.Version, version)) continue;
            var shown = new Dictionary<string, string>();
            foreach (var key in room.Options.LobbyProps)
                if (key != RoomProperties.Password && room.Options.Props.TryGetValue(key, out var value)) shown[key] = value;
            listing.Add(new RoomListing(room.Name, shown, room.PlayerCount, room.Options.MaxPlayers));
        }
        return listing;
    }

    static bool Matches(InMemoryRoom room, IReadOnlyDictionary<string, string> expected) => RoomProperties.Matches(room.Options.Props, expected);
}
