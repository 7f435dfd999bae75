using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// A stored match's room, seen from one of its sides: connecting and searching join the logged room at once, and
/// from that join on the plugin's events to the side (the log's <c>out</c> entries) arrive as they did, each at its
/// logged time after the side's own join, counted on the world's clock. Nothing raised reaches a plugin: the side's
/// own actions come from the log too (<see cref="OwnActions"/>), and the server's answers to them are among the outs.
/// </summary>
public sealed class ReplayRoomService : IRoomService
{
    readonly World world;
    readonly RoomLog log;
    // The side's steps in log order: the events it was sent and its own actions.
    readonly List<RoomLogEntry> steps;
    readonly long joinedAt;
    int next;
    double? joinedWorldTime;

    /// <param name="side">0 for the room's first member, 1 for the second.</param>
    public ReplayRoomService(World world, RoomLog log, int side)
    {
        if (side is < 0 or > 1) throw new ArgumentOutOfRangeException(nameof(side), side, "a room has sides 0 and 1");
        var join = log.Entries.FirstOrDefault(e => e.Kind == RoomLogKind.Join && e.Side == side)
            ?? throw new ArgumentException($"the log of match {log.Match} has no side {side}", nameof(log));
        this.world = world;
        this.log = log;
        Side = side;
        joinedAt = join.T;
        steps = [];
        foreach (var entry in log.Entries) Append(entry);
    }

    /// <summary>
    /// A step of the room logged after this service was made, for a match followed as it is played: the side's
    /// steps are added in order, up to its leave.
    /// </summary>
    public void Append(RoomLogEntry entry)
    {
        // What the side was sent while it was in the room; outs to a member that had gone were never delivered.
        if (SideLeft || entry.Side != Side) return;
        if (entry.Kind == RoomLogKind.Leave) SideLeft = true;
        else if (entry is { Kind: RoomLogKind.Out, Code: not null } or { Kind: RoomLogKind.In, Code: not null, Refused: null }) steps.Add(entry);
    }

    public int Side { get; }

    /// <summary>The side left the room before it closed.</summary>
    public bool SideLeft { get; private set; }

    /// <summary>The events the side raised that the plugin took, in order, with their logged times.</summary>
    public IEnumerable<RoomLogEntry> OwnActions => steps.Where(e => e.Kind == RoomLogKind.In);

    /// <summary>
    /// The side's next own action, once every event sent before it has been delivered; null while some are still
    /// to come first, and at the end. What the server sent after an action waits until <see cref="Performed"/>.
    /// </summary>
    public RoomLogEntry? NextAction => next < steps.Count && steps[next].Kind == RoomLogKind.In ? steps[next] : null;

    /// <summary>
    /// Which own actions the replay makes itself; the others (reports the replayed game raises on its own) are
    /// passed over as their time comes. Null: all of them.
    /// </summary>
    public Func<RoomLogEntry, bool>? Makes { get; set; }

    /// <summary>The side has made <see cref="NextAction"/>: the events that answered it may follow.</summary>
    public void Performed()
    {
        if (NextAction != null) next++;
    }

    /// <summary>Seconds since the side joined, on the world's clock; null before the join.</summary>
    public double? SecondsInRoom => joinedWorldTime is { } at && Room != null ? world.Clock.Time - at : null;

    /// <summary>The logged time of an entry as seconds after the side's join.</summary>
    public double SecondsAfterJoin(RoomLogEntry entry) => (entry.T - joinedAt) / 1000.0;

    /// <summary>Every logged step of the side has been played.</summary>
    public bool Drained => next >= steps.Count;

    /// <summary>The share of the side's logged steps played so far, 0 to 1.</summary>
    public double Progress => steps.Count == 0 ? 1 : (double)next / steps.Count;

    public bool IsConnected { get; private set; }
    public bool IsConnecting { get; private set; }
    public bool InRoom => Room != null;
    public JoinedFrame? Room { get; private set; }
    public string? LastMatch { get; private set; }
    public IReadOnlyList<RoomListing> Rooms => [];

    public event Action? Connected;
    public event Action<string>? Disconnected;
#pragma warning disable CS0067 // a stored room was found and made: neither search fails
    public event Action? JoinRandomFailed;
    public event Action<string>? CreateFailed;
#pragma warning restore CS0067
    public event Action<JoinedFrame>? Joined;
    public event Action<byte, object?>? EventReceived;

    public void Connect(string gameVersion, string playerName, string? sessionToken = null)
    {
        if (IsConnected || IsConnecting) return;
        IsConnecting = true;
        world.MainLoop.Post(() =>
        {
            IsConnecting = false;
            IsConnected = true;
            Connected?.Invoke();
        });
    }

    public void ListLobby() { }

    public void JoinRandom(IReadOnlyDictionary<string, string> expected) => Join();

    public void Create(RoomCreation room) => Join();

    void Join()
    {
        if (!IsConnected || InRoom || joinedWorldTime != null) return;
        // The server logged the join as the client asked for it: the logged times count from the asking frame.
        joinedWorldTime = world.Clock.Time;
        string[] names = [.. log.Players.OrderBy(p => p.Side).Select(p => p.Name)];
        var seat = new JoinedFrame(log.Room, Side, names, log.Match);
        world.MainLoop.Post(() =>
        {
            Room = seat;
            LastMatch = log.Match;
            Joined?.Invoke(seat);
        });
    }

    /// <summary>What the replayed game raised by itself, which reached no plugin: a referee compares it with what the side sent.</summary>
    public event Action<byte, object[]?>? Raised;

    // The side's own events were answered in the log already.
    public void Raise(byte code, object[]? data) => Raised?.Invoke(code, data);

    public void Leave() => Room = null;

    public void Disconnect()
    {
        if (!IsConnected && !IsConnecting) return;
        Room = null;
        IsConnected = IsConnecting = false;
        world.MainLoop.Post(() => Disconnected?.Invoke("disconnected by the client"));
    }

    public void Dispose() => Disconnect();

    /// <summary>Delivers, in order, the logged events due by now; called once a frame, before the frame's work.</summary>
    public void Feed()
    {
        if (SecondsInRoom is not { } now || Room == null) return;
        while (next < steps.Count && SecondsAfterJoin(steps[next]) <= now)
        {
            var entry = steps[next];
            if (entry.Kind == RoomLogKind.In)
            {
                if (Makes == null || Makes(entry)) return;
                next++;
                continue;
            }
            next++;
            EventReceived?.Invoke((byte)entry.Code!.Value, entry.Data);
        }
    }
}
