using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol.Frames;
using System.Globalization;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Operations;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Gateway;

/// <summary>
/// One client's WebSocket: reads its frames in order, turns them into lobby and room calls, and writes what the
/// grains push through one writer, since sends on a socket must not overlap.
/// </summary>
public sealed class ClientConnection : IClientObserver
{
    const int PolicyViolation = (int)WebSocketCloseStatus.PolicyViolation;

    readonly WebSocket socket;
    readonly IGrainFactory grains;
    readonly ITokenVerifier tokens;
    readonly IPlayerRatings? ratings;
    readonly ILogger logger;
    readonly FrameRate rate;
    readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly string player = Guid.NewGuid().ToString("N");
    // Grains hold observers weakly: this reference keeps it alive for the connection's whole life.
    IClientObserver? self;
    string? versionKey;
    string name = "";
    // The backend account of a verified session token: decided results are recorded under it.
    string? account;
    IRoomGrain? room;
    // The room whose events are passed on, and the next of its numbered batches due; later ones wait here.
    Guid roomId;
    int nextSequence;
    readonly Dictionary<int, RoomEvent[]> arrivals = [];
    // Until `joined` is out, the room's first events wait.
    bool joining;
    bool watchingLobby;
    int badFrames;
    Task writing = Task.CompletedTask;

    public ClientConnection(WebSocket socket, IGrainFactory grains, ITokenVerifier tokens, IPlayerRatings? ratings, TimeProvider clock, ILogger logger)
    {
        this.socket = socket;
        this.grains = grains;
        this.tokens = tokens;
        this.ratings = ratings;
        this.logger = logger;
        rate = new FrameRate(clock, SocketLimits.MaxFramesPerSecond);
    }

    public async Task RunAsync(CancellationToken stopping)
    {
        self = grains.CreateObjectReference<IClientObserver>(this);
        writing = WriteLoopAsync();
        try
        {
            await ReadLoopAsync(stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            // A dropped socket ends the connection like a close.
            ServerMetrics.Dropped();
        }
        finally
        {
            await LeaveAllAsync();
            if (versionKey != null) ServerMetrics.PlayerLeft(versionKey);
            outbox.Writer.TryComplete();
            await writing;
            grains.DeleteObjectReference<IClientObserver>(self);
            socket.Dispose();
        }
    }

    async Task ReadLoopAsync(CancellationToken stopping)
    {
        var buffer = new byte[FrameCodec.MaxFrameBytes + 1];
        while (socket.State == WebSocketState.Open)
        {
            var length = 0;
            ValueWebSocketReceiveResult received;
            var tooLong = false;
            do
            {
                if (length == buffer.Length)
                {
                    tooLong = true;
                    length = 0;
                }
                received = await socket.ReceiveAsync(buffer.AsMemory(length), stopping);
                length += received.Count;
            }
            while (!received.EndOfMessage);

            if (received.MessageType == WebSocketMessageType.Close)
            {
                await CloseAsync(WebSocketCloseStatus.NormalClosure, "bye");
                return;
            }
            if (!rate.Admit())
            {
                logger.LogInformation("client {Player}: closed for sending more than {Limit} frames in a second", player, SocketLimits.MaxFramesPerSecond);
                await CloseAsync((WebSocketCloseStatus)PolicyViolation, "too many frames");
                return;
            }
            string? refusal;
            if (received.MessageType != WebSocketMessageType.Text) refusal = "text frames only";
            else if (tooLong) refusal = "the frame is over 8 KiB";
            else
            {
                var decoded = FrameCodec.DecodeClientFrame(buffer.AsSpan(0, length));
                refusal = decoded.Frame is { } frame ? await HandleAsync(frame) : decoded.Refusal;
            }
            if (refusal == null) continue;
            ServerMetrics.FrameRefused(refusal);
            Send(new ErrorFrame(refusal));
            if (++badFrames < SocketLimits.MaxBadFrames) continue;
            logger.LogInformation("client {Player}: closed after {Count} bad frames", player, badFrames);
            await CloseAsync((WebSocketCloseStatus)PolicyViolation, "too many bad frames");
            return;
        }
    }

    // Each op's answer; a reason is an error frame and counts as a bad frame.
    async Task<string?> HandleAsync(ClientFrame frame)
    {
        if (frame is HelloFrame hello) return await HelloAsync(hello);
        if (versionKey == null) return "hello first";
        switch (frame)
        {
            case PingFrame ping:
                Send(new PongFrame(ping.T));
                return null;
            case LobbyFrame:
                // A member waiting alone looks for a room of the same search that it should join instead.
                if (room != null)
                {
                    Send(Rooms(await Lobby.List()));
                    return null;
                }
                watchingLobby = true;
                Send(Rooms(await Lobby.Watch(self!)));
                return null;
            case JoinRandomFrame join:
                if (room != null) return "already in a room";
                var seat = await Lobby.JoinRandom(join.Expected, await RatingAsync());
                if (seat == null || !await TakeSeatAsync(seat)) Send(new JoinRandomFailedFrame());
                return null;
            case CreateFrame create:
                if (room != null) return "already in a room";
                await CreateAsync(create);
                return null;
            case RaiseFrame raise:
                if (room == null) return "not in a room";
                var raisedAt = ServerMetrics.Raised();
                var member = await room.Raise(player, (byte)raise.Code, raise.Data);
                ServerMetrics.Relayed(raisedAt);
                return member ? null : "not a member of this room";
            case LeaveFrame:
                await LeaveRoomAsync();
                Send(new LeftFrame());
                return null;
            default:
                return "unknown op";
        }
    }

    async Task<string?> HelloAsync(HelloFrame hello)
    {
        if (versionKey != null) return "hello only once";
        if (hello.Token != null)
        {
            account = await tokens.VerifyAsync(hello.Token, CancellationToken.None);
            if (account == null) return "the token could not be verified";
        }
        versionKey = GameVersion.Canonical(hello.Version);
        name = hello.Name;
        ServerMetrics.PlayerArrived(versionKey);
        Send(new WelcomeFrame(player));
        return null;
    }

    async Task CreateAsync(CreateFrame create)
    {
        if (create.Plugin != TestMatch.PluginName)
        {
            Send(new CreateFailedFrame("unknown plugin"));
            return;
        }
        var definition = new RoomDefinition(create.Name, create.Props, create.LobbyProps, create.Max, create.Plugin, versionKey!);
        var seat = await Lobby.Create(definition, await RatingAsync());
        if (seat == null) Send(new CreateFailedFrame("a room of that name is open"));
        else if (!await TakeSeatAsync(seat)) Send(new CreateFailedFrame("the room closed"));
    }

    // For matchmaking: the signed-in player's rating as it is now (a newcomer's before any rated match); none
    // without a session, or when the backend cannot tell, and then the search is matched as a guest's.
    async Task<double?> RatingAsync()
    {
        if (ratings == null || !long.TryParse(account, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) return null;
        try
        {
            return await ratings.RatingOfAsync(id) ?? OpponentChoice.Unrated;
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "client {Player}: no rating for the search", player);
            return null;
        }
    }

    static RoomsFrame Rooms(ListedRoom[] rooms) =>
        new(Array.ConvertAll(rooms, r => new RoomListing(r.Name, r.Props, r.Players, r.Max)));

    async Task<bool> TakeSeatAsync(Seat seat)
    {
        var target = grains.GetGrain<IRoomGrain>(seat.Room);
        lock (arrivals)
        {
            roomId = seat.Room;
            nextSequence = 0;
            arrivals.Clear();
            joining = true;
        }
        var outcome = await target.Join(seat.Definition, player, name, account, self!);
        if (!outcome.Joined)
        {
            lock (arrivals) joining = false;
            return false;
        }
        room = target;
        await StopWatchingAsync();
        lock (arrivals)
        {
            Send(new JoinedFrame(seat.Definition.Name, outcome.Side, outcome.Players));
            joining = false;
            PassOnArrivals();
        }
        return true;
    }

    async Task StopWatchingAsync()
    {
        if (!watchingLobby) return;
        watchingLobby = false;
        await Lobby.Unwatch(self!);
    }

    async Task LeaveRoomAsync()
    {
        var leaving = room;
        room = null;
        if (leaving != null) await leaving.Leave(player);
    }

    async Task LeaveAllAsync()
    {
        try
        {
            await LeaveRoomAsync();
            await StopWatchingAsync();
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "client {Player}: could not leave cleanly", player);
        }
    }

    ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(versionKey!);

    void Send(ServerFrame frame) => outbox.Writer.TryWrite(FrameCodec.Encode(frame));

    async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync())
            {
                if (socket.State != WebSocketState.Open) continue;
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
            // The reader notices the broken socket and ends the connection.
        }
    }

    async Task CloseAsync(WebSocketCloseStatus status, string description)
    {
        ServerMetrics.Closed(status, description);
        // The close goes after every queued frame, through the one writer.
        outbox.Writer.TryComplete();
        await writing;
        try
        {
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(status, description, CancellationToken.None);
        }
        catch (WebSocketException)
        {
        }
    }

    Task IClientObserver.OnEvents(Guid fromRoom, int sequence, RoomEvent[] events)
    {
        lock (arrivals)
        {
            if (fromRoom != roomId || sequence < nextSequence) return Task.CompletedTask;
            arrivals[sequence] = events;
            if (!joining) PassOnArrivals();
        }
        return Task.CompletedTask;
    }

    void PassOnArrivals()
    {
        while (arrivals.Remove(nextSequence, out var due))
        {
            foreach (var e in due) Send(new EventFrame(e.Code, e.Data));
            ServerMetrics.Sent(due.Length);
            nextSequence++;
        }
    }

    Task IClientObserver.OnRooms(ListedRoom[] rooms)
    {
        if (watchingLobby) Send(Rooms(rooms));
        return Task.CompletedTask;
    }

    Task IClientObserver.OnRemoved()
    {
        room = null;
        Send(new LeftFrame());
        return Task.CompletedTask;
    }
}
