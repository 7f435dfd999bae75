using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Testing;

/// <summary>
/// A room of the <see cref="InMemoryRoomService"/>. The test plays its plugin: it hears every raised event
/// through <see cref="Raised"/> and answers with <see cref="Send"/>, which reaches the member on its next frame.
/// </summary>
public sealed class InMemoryRoom
{
    readonly List<InMemoryRoomClient?> members = [];

    internal InMemoryRoom(string name, string version, RoomCreation options)
    {
        Name = name;
        Version = version;
        Options = options;
    }

    public string Name { get; }
    public string Version { get; }
    public RoomCreation Options { get; }

    /// <summary>Members still in the room.</summary>
    public int PlayerCount
    {
        get
        {
            lock (members) return members.Count(m => m != null);
        }
    }

    internal bool IsOpen
    {
        get
        {
            lock (members) return members.Count < Options.MaxPlayers;
        }
    }

    /// <summary>An event raised by a member (0 the first to join, 1 the second), with its payload as it travelled.</summary>
    public event Action<int, byte, object[]?>? Raised;

    /// <summary>A member took its seat (0 the first to join), with its player name: a hosted plugin hears it here.</summary>
    public event Action<int, string>? MemberJoined;

    /// <summary>A member left the room or lost its connection.</summary>
    public event Action<int>? MemberLeft;

    /// <summary>Sends an event to one member. The payload is delivered as given, malformed or not: a test plays a server we do not control.</summary>
    public void Send(int member, byte code, object? data)
    {
        InMemoryRoomClient? client;
        lock (members) client = member >= 0 && member < members.Count ? members[member] : null;
        client?.ReceiveFromRoom(this, code, data);
    }

    public void SendToAll(byte code, object? data)
    {
        InMemoryRoomClient?[] all;
        lock (members) all = [.. members];
        foreach (var client in all) client?.ReceiveFromRoom(this, code, data);
    }

    internal int Add(InMemoryRoomClient client, out string[] names)
    {
        lock (members)
        {
            members.Add(client);
            names = [.. members.Select(m => m?.PlayerName ?? "")];
        }
        MemberJoined?.Invoke(names.Length - 1, client.PlayerName);
        return names.Length - 1;
    }

    internal void Remove(InMemoryRoomClient client)
    {
        int index;
        lock (members)
        {
            index = members.IndexOf(client);
            if (index < 0) return;
            members[index] = null;
        }
        MemberLeft?.Invoke(index);
    }

    internal void Hear(InMemoryRoomClient client, byte code, object[]? data)
    {
        int index;
        lock (members) index = members.IndexOf(client);
        if (index >= 0) Raised?.Invoke(index, code, data);
    }
}
