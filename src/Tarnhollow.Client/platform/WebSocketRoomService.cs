using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Protocol.Transport;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The room service over one WebSocket, speaking the wire frames. The socket's threads never touch the game: every
/// frame and the end of the socket are posted to the world's main-loop queue, and the state changes there, when
/// the callback is delivered. What was posted for a connection that has since been closed here is dropped.
/// </summary>
public sealed class WebSocketRoomService : IRoomService, IResumableRoom
{
    readonly World world;
    readonly Uri address;
    WebSocketPeer? peer;
    // Bumped by every connect and disconnect: work posted for an earlier socket is dropped.
    int connection;
    IReadOnlyList<RoomListing> rooms = [];
    // In a room only an asked-for listing is taken: one pushed before the join may still be on its way.
    bool listingAsked;
    // What this connection sent, logged when it ends.
    SendRate? sendRate;
    // A big listing comes in parts; it is taken once all of one run are in.
    readonly ListingAssembler listingParts = new();

    /// <param name="address">The service's socket, as ws://HOST:PORT/rt.</param>
    public WebSocketRoomService(World world, Uri address)
    {
        this.world = world;
        this.address = address;
    }

    public Uri Address => address;
    public bool IsConnected { get; private set; }

    // A server not up yet is tried again every half second: its absence is logged once, not at every try.
    bool unreachableLogged;
    public bool IsConnecting { get; private set; }
    public bool InRoom => Room != null;
    public JoinedFrame? Room { get; private set; }
    public string? LastMatch { get; private set; }
    public IReadOnlyList<RoomListing> Rooms => rooms;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action? JoinRandomFailed;
    public event Action<string>? CreateFailed;
    public event Action<JoinedFrame>? Joined;
    public event Action<byte, object?>? EventReceived;

    /// <summary>The token that takes the seat of the room joined last back after a dropped socket; kept after the drop.</summary>
    public string? ResumeToken { get; private set; }

    /// <summary>A resume was taken: the room, and the side's log of the match so far; its live events follow.</summary>
    public event Action<JoinedFrame, RoomLog>? Resumed;

    /// <summary>A resume was refused, with the service's reason.</summary>
    public event Action<string>? ResumeFailed;

    // The seat asked for once the service has welcomed this connection, and the history of a resume as it comes.
    (string Match, string Token)? resumeAsked;
    ResumedFrame? resumed;
    readonly List<HistoryFrame> history = [];

    /// <summary>Connects and asks for the seat of <paramref name="match"/> back with its resume token.</summary>
    public void Resume(string gameVersion, string playerName, string? sessionToken, string match, string token)
    {
        if (IsConnected || IsConnecting) return;
        resumeAsked = (match, token);
        Connect(gameVersion, playerName, sessionToken);
    }

    public void Connect(string gameVersion, string playerName, string? sessionToken = null)
    {
        if (IsConnected || IsConnecting) return;
        IsConnecting = true;
        var socket = new WebSocketPeer();
        var posted = ++connection;
        peer = socket;
        socket.FrameReceived += frame => Post(posted, () => OnFrame(frame));
        socket.FrameRefused += reason => Post(posted, () => world.Log.Warning($"Room service frame not read: {reason}"));
        socket.Closed += how => Post(posted, () => Lost($"{how.Kind}: {how.Description}"));
        sendRate = new SendRate();
        sendRate.Count();
        var hello = new HelloFrame(gameVersion, playerName, string.IsNullOrEmpty(sessionToken) ? null : sessionToken);
        signedHello = hello.Token == null ? null : hello;
        _ = Open(socket, posted, hello);
    }

    // A signed hello not yet welcomed: refused (an expired session), it is sent once more unsigned, so the player
    // still plays, though the results go to no account.
    HelloFrame? signedHello;

    async Task Open(WebSocketPeer socket, int posted, HelloFrame hello)
    {
        try
        {
            await socket.ConnectAsync(address).ConfigureAwait(false);
            if (!socket.Send(hello)) Post(posted, () => Lost("the hello was not sent"));
        }
        catch (Exception e)
        {
            // A socket that never opened reports no close of its own.
            Post(posted, () => Lost($"{address} cannot be reached: {e.Message}"));
        }
    }

    public void ListLobby()
    {
        if (!IsConnected) return;
        listingAsked = true;
        Send(new LobbyFrame());
    }

    public void JoinRandom(IReadOnlyDictionary<string, string> expected)
    {
        if (IsConnected && !InRoom) Send(new JoinRandomFrame(new Dictionary<string, string>(expected)));
    }

    public void Create(RoomCreation room)
    {
        if (IsConnected && !InRoom) Send(room.ToFrame());
    }

    public void Raise(byte code, object[]? data)
    {
        if (!InRoom) return;
        if (RoomPayload.Problem(code, data) is { } problem)
        {
            world.Log.Warning($"Event {code} not sent: {problem}");
            return;
        }
        Send(new RaiseFrame(code, data));
    }

    public void Leave()
    {
        if (!InRoom) return;
        Room = null;
        Send(new LeaveFrame());
    }

    public void Disconnect()
    {
        if (!IsConnected && !IsConnecting) return;
        Forget();
        connection++;
        if (peer is { } socket)
        {
            peer = null;
            _ = Close(socket);
        }
        world.MainLoop.Post(() => Disconnected?.Invoke("disconnected by the client"));
    }

    static async Task Close(WebSocketPeer socket)
    {
        try { await socket.CloseAsync().ConfigureAwait(false); }
        finally { socket.Dispose(); }
    }

    public void Dispose() => Disconnect();

    void Send(ClientFrame frame)
    {
        sendRate?.Count();
        if (peer?.Send(frame) != true) world.Log.Warning($"Room service frame not sent: {frame.GetType().Name} (the socket is closing, or the frame is too long)");
    }

    void OnFrame(ServerFrame frame)
    {
        switch (frame)
        {
            case WelcomeFrame:
                signedHello = null;
                IsConnecting = false;
                IsConnected = true;
                unreachableLogged = false;
                if (resumeAsked is { } asked) Send(new ResumeFrame(asked.Match, asked.Token));
                resumeAsked = null;
                Connected?.Invoke();
                break;
            case ResumedFrame answer:
                resumed = answer;
                history.Clear();
                break;
            case HistoryFrame part when resumed is { } seat:
                history.Add(part);
                if (history.Count == seat.Parts) TakeSeatBack(seat);
                break;
            case ResumeFailedFrame failed:
                ResumeFailed?.Invoke(failed.Reason);
                break;
            case RoomsFrame part:
                if (listingParts.Add(part) is not { } listing || InRoom && !listingAsked) break;
                listingAsked = false;
                rooms = listing;
                break;
            case JoinedFrame joined:
                Room = joined;
                LastMatch = joined.Match;
                ResumeToken = joined.Resume;
                rooms = [];
                listingAsked = false;
                Joined?.Invoke(Room);
                break;
            case JoinRandomFailedFrame:
                JoinRandomFailed?.Invoke();
                break;
            case CreateFailedFrame failed:
                CreateFailed?.Invoke(failed.Reason);
                break;
            case EventFrame e:
                if (InRoom) EventReceived?.Invoke((byte)e.Code, e.Data);
                break;
            case LeftFrame:
                Room = null;
                break;
            case ErrorFrame error when IsConnecting && signedHello is { } hello:
                signedHello = null;
                world.Log.Warning($"Room service refused the session ({error.Reason}): connecting without it, so results are not recorded");
                Send(hello with { Token = null });
                break;
            // An unsigned hello the server refused is never welcomed: the connection ends with the server's reason.
            case ErrorFrame error when IsConnecting:
                Lost($"the hello was refused: {error.Reason}");
                break;
            case ErrorFrame error:
                world.Log.Warning($"Room service refused a frame: {error.Reason}");
                break;
        }
    }

    void TakeSeatBack(ResumedFrame seat)
    {
        resumed = null;
        RoomLog log;
        try
        {
            log = ResumeHistory.Decode([.. history]);
        }
        catch (Exception e)
        {
            history.Clear();
            world.Log.Warning($"Room service resume: the match's history cannot be read: {e.Message}");
            ResumeFailed?.Invoke("the history could not be read");
            return;
        }
        history.Clear();
        Room = new JoinedFrame(seat.Room, seat.You, seat.Players, seat.Match, seat.Resume);
        LastMatch = seat.Match;
        ResumeToken = seat.Resume;
        rooms = [];
        Resumed?.Invoke(Room, log);
    }

    // The socket ended from the other side, or never opened.
    void Lost(string reason)
    {
        if (!IsConnected && !IsConnecting) return;
        var wasConnected = IsConnected;
        Forget();
        peer?.Dispose();
        peer = null;
        if (wasConnected || !unreachableLogged) world.Log.Warning($"Room service connection lost: {reason}");
        unreachableLogged = !wasConnected;
        Disconnected?.Invoke(reason);
    }

    void Forget()
    {
        if (sendRate is { } rate && IsConnected) world.Log.Info($"Room service connection closed: {rate}");
        sendRate = null;
        IsConnected = IsConnecting = false;
        Room = null;
        rooms = [];
        listingParts.Reset();
    }

    void Post(int posted, Action work) => world.MainLoop.Post(() =>
    {
        if (posted == connection) work();
    });
}
