using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The room of a resumed seat as the game sees it: first the side's log played again (<see cref="ReplayRoomService"/>)
/// while the match is rebuilt, then, from <see cref="GoLive"/>, the live connection that took the seat back. What
/// the room sends meanwhile waits and follows the log in order. While rebuilding, the game's own reports stand for
/// the ones it made before its socket dropped, which the room had already: each that the log holds next is passed
/// over, live or not (the rebuilt game may still be making them as it goes live), and any other (reports of what
/// came while it was away, or never reached the room) goes to the room.
/// </summary>
public sealed class ResumedRoomService : IRoomService, IResumableRoom
{
    readonly ReplayRoomService replay;
    readonly WebSocketRoomService live;
    readonly Queue<(byte Code, object? Data)> waiting = new();
    // The codes of the side's own logged events not yet made again by the rebuilt game, in order.
    readonly Queue<int> made;
    // How far ahead in them a report may stand for one: a timer's report may come or not in either run.
    const int Lookahead = 4;
    string? lostWhileRebuilding;

    public ResumedRoomService(ReplayRoomService replay, WebSocketRoomService live, RoomLog history)
    {
        this.replay = replay;
        this.live = live;
        made = new Queue<int>(history.Entries.Where(e => e is { Kind: RoomLogKind.In, Code: not null } && e.Side == replay.Side).Select(e => e.Code!.Value));
        replay.Connected += () => Connected?.Invoke();
        replay.Joined += seat => Joined?.Invoke(seat);
        replay.EventReceived += (code, data) =>
        {
            if (!IsLive) EventReceived?.Invoke(code, data);
        };
        live.EventReceived += (code, data) =>
        {
            if (IsLive) EventReceived?.Invoke(code, data);
            else waiting.Enqueue((code, data));
        };
        live.Disconnected += reason =>
        {
            if (IsLive) Disconnected?.Invoke(reason);
            else lostWhileRebuilding = reason;
        };
    }

    /// <summary>The rebuild is over: the room's events and the game's own go through the live connection.</summary>
    public bool IsLive { get; private set; }

    public void GoLive()
    {
        if (IsLive) return;
        IsLive = true;
        while (waiting.TryDequeue(out var e)) EventReceived?.Invoke(e.Code, e.Data);
        if (lostWhileRebuilding is { } reason) Disconnected?.Invoke(reason);
    }

    IRoomService Current => IsLive ? live : replay;

    public Uri Address => live.Address;
    public string? ResumeToken => live.ResumeToken;
    public bool IsConnected => Current.IsConnected;
    public bool IsConnecting => Current.IsConnecting;
    public bool InRoom => Current.InRoom;
    public JoinedFrame? Room => Current.Room;
    public string? LastMatch => live.LastMatch;
    public IReadOnlyList<RoomListing> Rooms => Current.Rooms;

    public event Action? Connected;
    public event Action<string>? Disconnected;
    public event Action? JoinRandomFailed
    {
        add => live.JoinRandomFailed += value;
        remove => live.JoinRandomFailed -= value;
    }
    public event Action<string>? CreateFailed
    {
        add => live.CreateFailed += value;
        remove => live.CreateFailed -= value;
    }
    public event Action<JoinedFrame>? Joined;
    public event Action<byte, object?>? EventReceived;

    public void Connect(string gameVersion, string playerName, string? sessionToken = null) => Current.Connect(gameVersion, playerName, sessionToken);

    public void ListLobby() => Current.ListLobby();

    public void JoinRandom(IReadOnlyDictionary<string, string> expected) => Current.JoinRandom(expected);

    public void Create(RoomCreation creation) => Current.Create(creation);

    public void Raise(byte code, object[]? data)
    {
        if (!MadeBefore(code)) live.Raise(code, data);
    }

    bool MadeBefore(byte code)
    {
        var ahead = made.Take(Lookahead).ToList().IndexOf(code);
        if (ahead < 0) return false;
        for (var i = 0; i <= ahead; i++) made.Dequeue();
        return true;
    }

    public void Leave() => live.Leave();

    public void Disconnect()
    {
        replay.Disconnect();
        live.Disconnect();
    }

    public void Dispose()
    {
        replay.Dispose();
        live.Dispose();
    }
}
