using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Testing;

/// <summary>
/// One world's client of an <see cref="InMemoryRoomService"/>. Like a network client it hears the service only on
/// its world's main loop: every answer and event is posted to the world's queue and delivered at the start of its
/// next frame (or when the queue is run between frames). What was posted for a connection or a room it has since
/// left is dropped.
/// </summary>
public sealed class InMemoryRoomClient : IRoomService
{
    readonly InMemoryRoomService service;
    readonly World world;
    // Bumped by every connect and disconnect: work posted for an earlier connection is dropped.
    int connection;
    InMemoryRoom? room;
    IReadOnlyList<RoomListing> rooms = [];

    internal InMemoryRoomClient(InMemoryRoomService service, World world)
    {
        this.service = service;
        this.world = world;
    }

    internal string Version { get; private set; } = "";
    internal string PlayerName { get; private set; } = "";

    public bool IsConnected { get; private set; }
    public bool IsConnecting { get; private set; }
    public bool InRoom => Room != null;
    public JoinedFrame? Room { get; private set; }
    public IReadOnlyList<RoomListing> Rooms => rooms;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action? JoinRandomFailed;
    public event Action<string>? CreateFailed;
    public event Action<JoinedFrame>? Joined;
    public event Action<byte, object?>? EventReceived;

    // In memory there are no accounts: the session is not checked. The hello is held to the server's rules, so a
    // version or a name the server refuses is refused here too.
    public void Connect(string gameVersion, string playerName, string? sessionToken = null)
    {
        if (IsConnected || IsConnecting) return;
        Version = gameVersion;
        PlayerName = playerName;
        IsConnecting = true;
        connection++;
        var refusal = new HelloFrame(gameVersion, playerName).Refusal();
        Post(() =>
        {
            IsConnecting = false;
            if (refusal != null)
            {
                Disconnected?.Invoke($"the hello was refused: {refusal}");
                return;
            }
            IsConnected = true;
            Connected?.Invoke();
        });
    }

    public void ListLobby()
    {
        if (!IsConnected) return;
        if (InRoom) service.ListOnce(this);
        else service.Listen(this);
    }

    public void JoinRandom(IReadOnlyDictionary<string, string> expected)
    {
        if (!IsConnected || InRoom) return;
        if (service.JoinRandom(this, expected) == null) Post(() => JoinRandomFailed?.Invoke());
    }

    public void Create(RoomCreation room)
    {
        if (!IsConnected || InRoom) return;
        if (service.Create(this, room, out var reason) == null) Post(() => CreateFailed?.Invoke(reason));
    }

    public void Raise(byte code, object[]? data)
    {
        if (room == null) return;
        if (RoomPayload.Problem(code, data) is { } problem)
        {
            world.Log.Warning($"Event {code} not sent: {problem}");
            return;
        }
        room.Hear(this, code, RoomPayload.Copy(data));
    }

    public void Leave()
    {
        if (room is not { } left) return;
        room = null;
        Room = null;
        service.Leave(this, left);
    }

    public void Disconnect()
    {
        if (!IsConnected && !IsConnecting) return;
        Leave();
        service.Forget(this);
        IsConnected = IsConnecting = false;
        rooms = [];
        connection++;
        world.MainLoop.Post(() => Disconnected?.Invoke("disconnected by the client"));
    }

    /// <summary>
    /// The service's end of the connection goes, as when its server stops: the room loses this member at once, and
    /// the client hears <see cref="Disconnected"/> with <paramref name="reason"/> on its next frame.
    /// </summary>
    public void Drop(string reason)
    {
        if (!IsConnected && !IsConnecting) return;
        if (room is { } left)
        {
            room = null;
            service.Leave(this, left);
        }
        service.Forget(this);
        connection++;
        Post(() =>
        {
            IsConnected = IsConnecting = false;
            Room = null;
            rooms = [];
            Disconnected?.Invoke(reason);
        });
    }

    public void Dispose() => Disconnect();

    internal void ReceiveListing(List<RoomListing> listing, bool inRoom = false) => Post(() =>
    {
        if (InRoom == inRoom) rooms = listing;
    });

    internal void ReceiveJoined(InMemoryRoom joined, JoinedFrame seat)
    {
        room = joined;
        Post(() =>
        {
            if (room != joined) return;
            Room = seat;
            rooms = [];
            Joined?.Invoke(seat);
        });
    }

    internal void ReceiveFromRoom(InMemoryRoom from, byte code, object? data)
    {
        var payload = data is object[] array ? RoomPayload.Copy(array) : data;
        Post(() =>
        {
            if (room == from && Room != null) EventReceived?.Invoke(code, payload);
        });
    }

    void Post(Action work)
    {
        var posted = connection;
        world.MainLoop.Post(() =>
        {
            if (posted == connection) work();
        });
    }
}
