using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tarnhollow.Server.Match;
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
    readonly ILogger logger;
    readonly FrameRate rate;
    readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    readonly string player = Guid.NewGuid().ToString("N");
    // Grains hold observers weakly: this reference keeps it alive for the connection's whole life.
    IClientObserver? self;
    string? versionKey;
    string name = "";
    IRoomGrain? room;
    bool watchingLobby;
    int badFrames;
    Task writing = Task.CompletedTask;

    public ClientConnection(WebSocket socket, IGrainFactory grains, ITokenVerifier tokens, TimeProvider clock, ILogger logger)
    {
        this.socket = socket;
        this.grains = grains;
        this.tokens = tokens;
        this.logger = logger;
        rate = new FrameRate(clock, FrameRules.MaxFramesPerSecond);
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
        }
        finally
        {
            await LeaveAllAsync();
            outbox.Writer.TryComplete();
            await writing;
            grains.DeleteObjectReference<IClientObserver>(self);
            socket.Dispose();
        }
    }

    async Task ReadLoopAsync(CancellationToken stopping)
    {
        var buffer = new byte[FrameRules.MaxFrameBytes + 1];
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
                logger.LogInformation("client {Player}: closed for sending more than {Limit} frames in a second", player, FrameRules.MaxFramesPerSecond);
                await CloseAsync((WebSocketCloseStatus)PolicyViolation, "too many frames");
                return;
            }
            string? refusal;
            if (received.MessageType != WebSocketMessageType.Text) refusal = "text frames only";
            else if (tooLong || length > FrameRules.MaxFrameBytes) refusal = "frame larger than 8 KiB";
            else refusal = FrameReader.Read(buffer.AsMemory(0, length), out var reason) is { } frame ? await HandleAsync(frame) : reason;
            if (refusal == null) continue;
            Send(FrameWriter.Error(refusal));
            if (++badFrames < FrameRules.MaxBadFrames) continue;
            logger.LogInformation("client {Player}: closed after {Count} bad frames", player, badFrames);
            await CloseAsync((WebSocketCloseStatus)PolicyViolation, "too many bad frames");
            return;
        }
    }

    // Each op's answer; a reason is an error frame and counts as a bad frame.
    async Task<string?> HandleAsync(ClientFrame frame)
    {
        if (frame.Op == ClientOp.Hello) return await HelloAsync(frame);
        if (versionKey == null) return "hello first";
        switch (frame.Op)
        {
            case ClientOp.Ping:
                Send(FrameWriter.Pong(frame.T));
                return null;
            case ClientOp.Lobby:
                if (room != null) return "already in a room";
                watchingLobby = true;
                Send(FrameWriter.Rooms(await Lobby.Watch(self!)));
                return null;
            case ClientOp.JoinRandom:
                if (room != null) return "already in a room";
                var seat = await Lobby.JoinRandom(frame.Props);
                if (seat == null || !await TakeSeatAsync(seat)) Send(FrameWriter.JoinRandomFailed());
                return null;
            case ClientOp.Create:
                if (room != null) return "already in a room";
                return await CreateAsync(frame);
            case ClientOp.Raise:
                if (room == null) return "not in a room";
                return await room.Raise(player, (byte)frame.Code, frame.Data) ? null : "not a member of this room";
            case ClientOp.Leave:
                await LeaveRoomAsync();
                Send(FrameWriter.Left());
                return null;
            default:
                return "unknown op";
        }
    }

    async Task<string?> HelloAsync(ClientFrame frame)
    {
        if (versionKey != null) return "hello only once";
        if (frame.Token != null && await tokens.VerifyAsync(frame.Token, CancellationToken.None) == null)
            return "the token could not be verified";
        versionKey = GameVersion.Key(frame.Version);
        name = frame.Name;
        Send(FrameWriter.Welcome(player));
        return null;
    }

    async Task<string?> CreateAsync(ClientFrame frame)
    {
        if (frame.Plugin != TestMatch.PluginName)
        {
            Send(FrameWriter.CreateFailed("unknown plugin"));
            return null;
        }
        var spec = new RoomSpec(frame.Name, frame.Props, frame.LobbyProps, frame.Max, frame.Plugin, versionKey!);
        var seat = await Lobby.Create(spec);
        if (seat == null) Send(FrameWriter.CreateFailed("a room of that name is open"));
        else if (!await TakeSeatAsync(seat)) Send(FrameWriter.CreateFailed("the room closed"));
        return null;
    }

    async Task<bool> TakeSeatAsync(Seat seat)
    {
        var joining = grains.GetGrain<IRoomGrain>(seat.Room);
        var outcome = await joining.Join(seat.Spec, player, name, self!);
        if (!outcome.Joined) return false;
        room = joining;
        await StopWatchingAsync();
        Send(FrameWriter.Joined(seat.Spec.Name, outcome.Side, outcome.Players));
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

    void Send(byte[] frame) => outbox.Writer.TryWrite(frame);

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

    Task IClientObserver.OnEvent(byte code, object[]? data)
    {
        Send(FrameWriter.Event(code, data));
        return Task.CompletedTask;
    }

    Task IClientObserver.OnRooms(RoomListing[] rooms)
    {
        if (watchingLobby) Send(FrameWriter.Rooms(rooms));
        return Task.CompletedTask;
    }

    Task IClientObserver.OnRemoved()
    {
        room = null;
        Send(FrameWriter.Left());
        return Task.CompletedTask;
    }
}
