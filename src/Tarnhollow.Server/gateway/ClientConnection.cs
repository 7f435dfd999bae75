using System.Buffers;
using System.Net.WebSockets;
using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol.Events;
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
/// grains push through one writer, since sends on a socket must not overlap. What waits for the writer is bounded
/// (<see cref="Outbox"/>). A close the server begins goes after the frames already queued, and the socket is read
/// on (and what comes is dropped) until the client answers it, so a client still sending gets the close frame
/// rather than a reset connection.
/// </summary>
public sealed class ClientConnection : IClientObserver
{
    const WebSocketCloseStatus PolicyViolation = WebSocketCloseStatus.PolicyViolation;

    readonly WebSocket socket;
    readonly IGrainFactory grains;
    readonly ITokenVerifier tokens;
    readonly IPlayerRatings? ratings;
    readonly ILogger logger;
    readonly FrameRate rate;
    readonly TimeProvider deadlines;
    readonly Outbox outbox = new(SocketLimits.MaxWaitingFrames, SocketLimits.MaxWaitingBytes);
    readonly CancellationTokenSource ended = new();
    // Set once, by the first close begun; the writer sends it after the queued frames.
    volatile Closing? closing;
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
    // The socket broke rather than closed: a match under way keeps the seat for a resume.
    bool dropped;
    int badFrames;
    Task writing = Task.CompletedTask;

    /// <param name="clock">Counts the frames of each second.</param>
    /// <param name="deadlines">The clock of the hello's deadline.</param>
    public ClientConnection(WebSocket socket, IGrainFactory grains, ITokenVerifier tokens, IPlayerRatings? ratings, TimeProvider clock, TimeProvider deadlines, ILogger logger)
    {
        this.socket = socket;
        this.grains = grains;
        this.tokens = tokens;
        this.ratings = ratings;
        this.logger = logger;
        this.deadlines = deadlines;
        rate = new FrameRate(clock, SocketLimits.MaxFramesPerSecond);
    }

    /// <summary>Tells this socket when the silo holding its room is declared dead.</summary>
    public LostSilos? Silos { get; init; }

    public async Task RunAsync(CancellationToken stopping)
    {
        self = grains.CreateObjectReference<IClientObserver>(this);
        // Every call of this socket names its gateway's silo: a room elsewhere then knows where its member is.
        if (Silos != null) RequestContext.Set(LostSilos.GatewayKey, Silos.Here);
        writing = WriteLoopAsync();
        var watching = WatchHelloAsync();
        try
        {
            await ReadLoopAsync(stopping);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            // A dropped socket ends the connection like a close, but for the seat its room keeps a while.
            ServerMetrics.Dropped();
            dropped = true;
        }
        finally
        {
            ended.Cancel();
            await LeaveAllAsync();
            if (versionKey != null) ServerMetrics.PlayerLeft(versionKey);
            outbox.Complete();
            // A client that takes nothing more is not waited for.
            if (await Task.WhenAny(writing, Task.Delay(SocketLimits.CloseWait)) != writing) socket.Abort();
            await writing;
            await watching;
            grains.DeleteObjectReference<IClientObserver>(self);
            socket.Dispose();
        }
    }

    // A socket that has not said hello in time is closed; checked a few times a second against the deadlines' clock.
    async Task WatchHelloAsync()
    {
        var opened = deadlines.GetUtcNow();
        using var tick = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        try
        {
            while (versionKey == null && closing == null && await tick.WaitForNextTickAsync(ended.Token))
            {
                if (versionKey != null || deadlines.GetUtcNow() - opened < SocketLimits.HelloWait) continue;
                logger.LogInformation("client {Player}: closed, no hello within {Seconds} s", player, SocketLimits.HelloWait.TotalSeconds);
                BeginClose(PolicyViolation, "no hello");
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    // Most frames are small: each socket keeps a small buffer of its own and borrows a whole frame's room from the
    // pool only while a longer frame comes in, so an idle socket does not hold 8 KiB.
    const int OwnBufferBytes = 512;
    const int FrameLimit = FrameCodec.MaxFrameBytes + 1;

    async Task ReadLoopAsync(CancellationToken stopping)
    {
        var own = new byte[OwnBufferBytes];
        var buffer = own;
        // Stopping aborts the socket, which ends the waiting receive: a token given to every receive would be
        // registered anew at each layer below it (socket, stream, pipe), several callbacks a socket held all along.
        using var abortOnStop = stopping.Register(socket.Abort);
        try
        {
            // After the server's close is out the socket is read on, for the client's answer.
            while (socket.State is WebSocketState.Open or WebSocketState.CloseSent)
            {
                if (buffer != own)
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = own;
                }
                var length = 0;
                ValueWebSocketReceiveResult received;
                var tooLong = false;
                do
                {
                    if (length == own.Length && buffer == own)
                    {
                        buffer = ArrayPool<byte>.Shared.Rent(FrameLimit);
                        own.CopyTo(buffer, 0);
                    }
                    else if (length == FrameLimit)
                    {
                        tooLong = true;
                        length = 0;
                    }
                    received = await socket.ReceiveAsync(buffer.AsMemory(length, Math.Min(buffer.Length, FrameLimit) - length), CancellationToken.None);
                    length += received.Count;
                }
                while (!received.EndOfMessage);

                if (received.MessageType == WebSocketMessageType.Close)
                {
                    // The client's close, or its answer to ours.
                    BeginClose(WebSocketCloseStatus.NormalClosure, "bye");
                    return;
                }
                // Once closing, what still comes is read only so that the client's close can arrive.
                if (closing != null) continue;
                if (!rate.Admit())
                {
                    logger.LogInformation("client {Player}: closed for sending more than {Limit} frames in a second", player, SocketLimits.MaxFramesPerSecond);
                    BeginClose(PolicyViolation, "too many frames");
                    continue;
                }
                string? refusal;
                if (received.MessageType != WebSocketMessageType.Text) refusal = "text frames only";
                else if (tooLong) refusal = "the frame is over 8 KiB";
                else
                {
                    var decoded = FrameCodec.DecodeClientFrame(buffer.AsSpan(0, length));
                    try
                    {
                        refusal = decoded.Frame is { } frame ? await HandleAsync(frame) : decoded.Refusal;
                    }
                    catch (OrleansMessageRejectionException e) when (decoded.Frame is CreateFrame or JoinRandomFrame or LobbyFrame)
                    {
                        // The lobby's silo died and the membership does not say so yet: this search fails, the socket stays.
                        logger.LogInformation("client {Player}: the lobby did not answer: {Reason}", player, e.Message);
                        if (decoded.Frame is CreateFrame) Send(new CreateFailedFrame("the lobby did not answer: try again"));
                        else if (decoded.Frame is JoinRandomFrame) Send(new JoinRandomFailedFrame());
                        continue;
                    }
                }
                if (refusal == null) continue;
                ServerMetrics.FrameRefused(refusal);
                Send(new ErrorFrame(refusal));
                CountBadFrame();
            }
        }
        finally
        {
            if (buffer != own) ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    void CountBadFrame()
    {
        if (++badFrames < SocketLimits.MaxBadFrames) return;
        logger.LogInformation("client {Player}: closed after {Count} bad frames", player, badFrames);
        BeginClose(PolicyViolation, "too many bad frames");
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
                    Send(await Lobby.List());
                    return null;
                }
                watchingLobby = true;
                Send(await Lobby.Watch(self!));
                return null;
            case JoinRandomFrame join:
                if (room != null) return "already in a room";
                var seat = await Lobby.JoinRandom(join.Expected, await RatingAsync());
                if (seat != null && await TakeSeatAsync(seat)) return null;
                Send(new JoinRandomFailedFrame());
                // A wrong password is a guess: counted, so a socket gets only so many.
                if (join.Expected.TryGetValue(RoomProperties.Password, out var password) && password.Length > 0) CountBadFrame();
                return null;
            case CreateFrame create:
                if (room != null) return "already in a room";
                await CreateAsync(create);
                return null;
            case RaiseFrame raise:
                if (room == null) return "not in a room";
                var raisedAt = ServerMetrics.Raised();
                var raisedIn = room;
                bool member;
                try
                {
                    member = await raisedIn.Raise(player, (byte)raise.Code, raise.Data);
                }
                catch (OrleansMessageRejectionException e)
                {
                    // The room's silo is gone (its process ended): the match is lost before the membership says so.
                    logger.LogInformation("client {Player}: its room did not answer: {Reason}", player, e.Message);
                    RoomLost(raisedIn);
                    return null;
                }
                ServerMetrics.Relayed(raisedAt);
                // The room joined and not left no longer knows this member: its silo died and a new, empty
                // activation took its place.
                if (!member) RoomLost(raisedIn);
                return null;
            case ResumeFrame resume:
                if (room != null) return "already in a room";
                if (await ResumeAsync(resume) is { } refused)
                {
                    Send(new ResumeFailedFrame(refused));
                    // A token is a secret: a wrong one counts like a wrong password.
                    CountBadFrame();
                }
                return null;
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
        name = hello.Name;
        versionKey = GameVersion.Canonical(hello.Version);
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
        // The entered name of a private room travels as a property and is shown in the lobby like the room's own.
        var shownName = create.Props.GetValueOrDefault(RoomProperties.RoomName, "");
        if ((NameRules.Refusal(create.Name) ?? NameRules.Refusal(shownName)) is { } badName)
        {
            Send(new CreateFailedFrame($"the room name {badName}"));
            return;
        }
        var definition = new RoomDefinition(create.Name, create.Props, create.LobbyProps, create.Max, create.Plugin, versionKey!);
        if (!ListingParts.Fits(LobbyEntry.Shown(definition, definition.Max)))
        {
            Send(new CreateFailedFrame("the room's lobby listing would not fit in one frame"));
            return;
        }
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
        if (outcome.Silo != null) Silos?.WatchRoom(this, outcome.Silo, () => RoomLost(target));
        await StopWatchingAsync();
        lock (arrivals)
        {
            Send(new JoinedFrame(seat.Definition.Name, outcome.Side, outcome.Players, seat.Room.ToString("N"), outcome.Resume));
            joining = false;
            PassOnArrivals();
        }
        return true;
    }

    // The seat of a dropped socket, back on this one: the side's log so far, then the room's events as they come.
    async Task<string?> ResumeAsync(ResumeFrame resume)
    {
        if (!Guid.TryParseExact(resume.Room, "N", out var id)) return "no such room";
        var target = grains.GetGrain<IRoomGrain>(id);
        lock (arrivals)
        {
            roomId = id;
            nextSequence = 0;
            arrivals.Clear();
            joining = true;
        }
        var outcome = await target.Resume(resume.Token, account, versionKey!, player, self!);
        if (outcome.Refusal != null)
        {
            lock (arrivals)
            {
                joining = false;
                roomId = Guid.Empty;
            }
            logger.LogInformation("client {Player}: resume refused: {Reason}", player, outcome.Refusal);
            return outcome.Refusal;
        }
        room = target;
        await StopWatchingAsync();
        var history = ResumeHistory.Encode(outcome.History);
        lock (arrivals)
        {
            Send(new ResumedFrame(outcome.Room, outcome.Side, outcome.Players, resume.Room, outcome.Token, history.Length));
            foreach (var part in history) Send(part);
            joining = false;
            PassOnArrivals();
        }
        return null;
    }

    async Task StopWatchingAsync()
    {
        if (!watchingLobby) return;
        // Cleared before the call, so listings that arrive during it are already ignored.
        watchingLobby = false;
        await Lobby.Unwatch(self!);
    }

    // Its silo is dead: the match is lost (event 66, as a lost connection), and the socket may search again.
    void RoomLost(IRoomGrain lost)
    {
        lock (arrivals)
        {
            if (!ReferenceEquals(room, lost)) return;
            room = null;
            roomId = Guid.Empty;
        }
        Silos?.ForgetRoom(this);
        logger.LogInformation("client {Player}: the silo of its room is gone, the match is lost", player);
        Send(new EventFrame(EventCode.LostConnection));
    }

    async Task LeaveRoomAsync()
    {
        Silos?.ForgetRoom(this);
        var leaving = room;
        room = null;
        if (leaving != null) await leaving.Leave(player);
    }

    async Task LeaveAllAsync()
    {
        try
        {
            if (dropped && room is { } kept)
            {
                room = null;
                await kept.Drop(player);
            }
            await LeaveRoomAsync();
            await StopWatchingAsync();
        }
        catch (Exception e)
        {
            logger.LogWarning(e, "client {Player}: could not leave cleanly", player);
        }
    }

    /// <summary>
    /// Needs an accepted hello. Clients with different version keys get different lobbies.
    /// </summary>
    ILobbyGrain Lobby => grains.GetGrain<ILobbyGrain>(versionKey!);

    void Send(ServerFrame frame) => Queued(outbox.TryAdd(FrameCodec.Encode(frame)));

    // A listing's parts go in a row, never split by another listing.
    void Send(ListingFrames listing) => Queued(outbox.TryAddRun(listing.Frames));

    void Queued(bool fitted)
    {
        if (fitted || !outbox.Overflowed || closing != null) return;
        logger.LogInformation("client {Player}: closed, not reading ({Frames} frames or {Bytes} bytes waiting)", player, SocketLimits.MaxWaitingFrames, SocketLimits.MaxWaitingBytes);
        BeginClose(PolicyViolation, "not reading");
    }

    // The close frame goes through the writer after what is queued; a client that does not answer is cut.
    void BeginClose(WebSocketCloseStatus status, string description)
    {
        lock (outbox)
        {
            if (closing != null) return;
            closing = new Closing(status, description);
        }
        ServerMetrics.Closed(status, description);
        outbox.Complete();
        _ = CutAfterCloseWaitAsync();
    }

    async Task CutAfterCloseWaitAsync()
    {
        try
        {
            await Task.Delay(SocketLimits.CloseWait, ended.Token);
            socket.Abort();
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task WriteLoopAsync()
    {
        try
        {
            while (await outbox.TakeAsync() is { } frame)
            {
                if (socket.State == WebSocketState.Open)
                    await socket.SendAsync(frame, WebSocketMessageType.Text, true, CancellationToken.None);
                outbox.Sent(frame);
            }
            if (closing is { } close && socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(close.Status, close.Description, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException or OperationCanceledException)
        {
            // The reader notices the broken socket and ends the connection.
        }
    }

    Task IClientObserver.OnEvents(Guid fromRoom, int sequence, RoomEvent[] events)
    {
        lock (arrivals)
        {
            // Drops events of a room other than the current one, and batches already passed on.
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

    Task IClientObserver.OnRooms(ListingFrames listing)
    {
        if (watchingLobby) Send(listing);
        return Task.CompletedTask;
    }

    Task IClientObserver.OnRemoved()
    {
        Silos?.ForgetRoom(this);
        room = null;
        Send(new LeftFrame());
        return Task.CompletedTask;
    }

    sealed record Closing(WebSocketCloseStatus Status, string Description);
}
