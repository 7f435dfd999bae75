using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Testing;

namespace Tarnhollow.Cluster;

/// <summary>
/// One player's socket to a gateway. Marks (target choices, which the match relays to the opponent) are timed on the
/// machine's monotonic clock, which every namespace shares, so a mark's delay is read across the two client hosts.
/// A lost match is the server's event 66 or the socket ending; either is timed on the wall clock.
/// </summary>
sealed class PlayerSocket : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    readonly SemaphoreSlim sending = new(1, 1);
    readonly Channel<ServerFrame> inbox = Channel.CreateUnbounded<ServerFrame>();
    TaskCompletionSource lost = new(TaskCreationOptions.RunContinuationsAsynchronously);
    TaskCompletionSource<EventFrame> decided = new(TaskCreationOptions.RunContinuationsAsynchronously);
    volatile bool closed;
    Task receiving = Task.CompletedTask;

    public string Gateway { get; private init; } = "";
    // The monotonic times of the marks sent and of the opponent's marks received, in this room.
    readonly List<long> MarksSent = [];
    readonly List<long> MarksReceived = [];
    /// <summary>When the match was lost with its server (wall clock, Unix ms), and how.</summary>
    public double? LostAt { get; private set; }
    public string? LostHow { get; private set; }
    public Task Lost => lost.Task;
    /// <summary>The room's result (event 65), whenever it comes: an opponent may leave before the board is up.</summary>
    public Task<EventFrame> Decided => decided.Task;

    public static async Task<PlayerSocket> ConnectAsync(string gateway, string name, string? token)
    {
        var player = new PlayerSocket { Gateway = gateway };
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await player.socket.ConnectAsync(new Uri($"ws://{gateway}/rt"), timeout.Token);
        player.receiving = player.ReceiveLoopAsync();
        await player.SendAsync(new HelloFrame("1", name, token));
        await player.ExpectAsync<WelcomeFrame>(TimeSpan.FromSeconds(10));
        return player;
    }

    public Task SendAsync(ClientFrame frame) => WholeMessages.SendAsync(socket, sending, FrameCodec.Encode(frame), WebSocketMessageType.Text);

    public Task SendMarkAsync(int slot)
    {
        lock (MarksSent) MarksSent.Add(Stopwatch.GetTimestamp());
        return SendAsync(new RaiseFrame(EventCode.TargetChosen, [slot]));
    }

    /// <summary>Forgets the last room: its marks, and a lost match on a socket that stays open.</summary>
    public void NewRoom()
    {
        lock (MarksSent) MarksSent.Clear();
        lock (MarksReceived) MarksReceived.Clear();
        decided = new(TaskCreationOptions.RunContinuationsAsynchronously);
        if (closed || LostAt == null) return;
        LostAt = null;
        LostHow = null;
        lost = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    public int Received { get { lock (MarksReceived) return MarksReceived.Count; } }

    public (long[] sent, long[] received) Marks()
    {
        lock (MarksSent)
        lock (MarksReceived)
            return ([.. MarksSent], [.. MarksReceived]);
    }

    /// <summary>The next frame of type T; throws <see cref="MatchLostException"/> once the match is lost.</summary>
    public async Task<T> ExpectAsync<T>(TimeSpan within) where T : ServerFrame
    {
        using var timeout = new CancellationTokenSource(within);
        while (true)
        {
            // Waits without taking: a frame that comes after a lost match belongs to the next room.
            var ready = inbox.Reader.WaitToReadAsync(timeout.Token).AsTask();
            var first = await Task.WhenAny(ready, lost.Task, decided.Task);
            if (first == lost.Task) throw new MatchLostException();
            if (first == decided.Task) throw new MatchDecidedException();
            if (!await ready) throw new MatchLostException();
            if (!inbox.Reader.TryRead(out var frame)) continue;
            if (frame is T wanted) return wanted;
            // Marks sent after a lost room are refused; nothing else is.
            if (frame is ErrorFrame { Reason: not "not in a room" } error) throw new InvalidOperationException($"the server answered an error: {error.Reason}");
        }
    }

    /// <summary>
    /// The answer to a leave: what comes before it (a late event 66 included) belongs to the room left. False when
    /// the socket closed or nothing came in time.
    /// </summary>
    public async Task<bool> LeftAsync(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        try
        {
            while (await inbox.Reader.WaitToReadAsync(timeout.Token))
                if (inbox.Reader.TryRead(out var frame) && frame is LeftFrame) return true;
        }
        catch (OperationCanceledException)
        {
        }
        return false;
    }

    public async Task<EventFrame> ExpectEventAsync(int code, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (true)
            if (await ExpectAsync<EventFrame>(until - DateTime.UtcNow) is { } e && e.Code == code) return e;
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var (length, type) = await WholeMessages.ReceiveAsync(socket, buffer);
                if (type == WebSocketMessageType.Close) break;
                var frame = FrameCodec.DecodeServerFrame(buffer.AsSpan(0, length)).Frame;
                if (frame is EventFrame { Code: EventCode.TargetMarked })
                {
                    lock (MarksReceived) MarksReceived.Add(Stopwatch.GetTimestamp());
                }
                else if (frame is EventFrame { Code: EventCode.LostConnection }) Lose("event 66");
                else if (frame is EventFrame { Code: EventCode.Result } outcome) decided.TrySetResult(outcome);
                else if (frame != null) inbox.Writer.TryWrite(frame);
            }
        }
        catch (Exception)
        {
            // However the socket ends, the match is lost with it.
        }
        closed = true;
        Lose("socket closed");
        inbox.Writer.TryComplete();
    }

    void Lose(string how)
    {
        if (LostAt != null) return;
        LostAt = WallClock.NowMs();
        LostHow = how;
        lost.TrySetResult();
    }

    public bool Open => !closed && socket.State == WebSocketState.Open;

    public async ValueTask DisposeAsync()
    {
        await WholeMessages.CloseAsync(socket, TimeSpan.FromMilliseconds(2000));
        socket.Abort();
        await receiving;
        socket.Dispose();
    }
}

/// <summary>The match ended with its server: event 66 or the socket gone.</summary>
sealed class MatchLostException : Exception;

/// <summary>The match was decided while something else was awaited.</summary>
sealed class MatchDecidedException : Exception;

static class WallClock
{
    /// <summary>Unix time in ms, fractions kept: the same clock in every namespace of the machine.</summary>
    public static double NowMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
}
