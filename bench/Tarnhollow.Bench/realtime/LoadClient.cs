using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// A light client of /rt for load: it holds one side of a quick-play room and sends target marks, which the plugin
/// relays to the other side; the other side records how long each took to arrive. Many run in one process.
/// </summary>
sealed class LoadClient : IRelayClient, IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    readonly SemaphoreSlim sending = new(1, 1);
    readonly Queue<long> sentAt = new();
    readonly Channel<ServerFrame> inbox = Channel.CreateUnbounded<ServerFrame>();
    Task receiving = Task.CompletedTask;

    public LoadClient? Partner { get; set; }
    /// <summary>Arrival delays of the partner's marks, in stopwatch ticks, while recording.</summary>
    public List<long> Delays { get; } = [];
    public bool Recording { get; set; }
    /// <summary>Once the room is open only the marks matter; other frames are dropped.</summary>
    public bool Quiet { get; set; }
    public int Errors { get; private set; }

    public static async Task<LoadClient> ConnectAsync(Uri uri, string version, string name)
    {
        var client = new LoadClient();
        await client.socket.ConnectAsync(uri, CancellationToken.None);
        client.receiving = client.ReceiveLoopAsync();
        await client.SendAsync(new HelloFrame(version, name));
        await client.ExpectAsync<WelcomeFrame>();
        return client;
    }

    public async Task SendAsync(ClientFrame frame)
    {
        var bytes = FrameCodec.Encode(frame);
        await sending.WaitAsync();
        try { await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None); }
        finally { sending.Release(); }
    }

    /// <summary>Sends a mark for the partner to receive, remembering when.</summary>
    public async Task SendMarkAsync(int slot)
    {
        lock (sentAt) sentAt.Enqueue(Stopwatch.GetTimestamp());
        await SendAsync(new RaiseFrame(EventCode.TargetChosen, [slot]));
    }

    public async Task<T> ExpectAsync<T>() where T : ServerFrame
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (true)
        {
            var frame = await inbox.Reader.ReadAsync(timeout.Token);
            if (frame is T wanted) return wanted;
        }
    }

    public async Task<EventFrame> ExpectEventAsync(int code)
    {
        while (true)
            if (await ExpectAsync<EventFrame>() is { } e && e.Code == code) return e;
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var (length, type) = await WholeMessages.ReceiveAsync(socket, buffer);
                if (type == WebSocketMessageType.Close) return;
                var decoded = FrameCodec.DecodeServerFrame(buffer.AsSpan(0, length));
                if (decoded.Frame is EventFrame { Code: EventCode.TargetMarked }) Arrived();
                else if (decoded.Frame is ErrorFrame) Errors++;
                else if (decoded.Frame is { } frame && !Quiet) inbox.Writer.TryWrite(frame);
            }
        }
        catch (WebSocketException)
        {
        }
    }

    // Marks arrive in the order the partner sent them.
    void Arrived()
    {
        var now = Stopwatch.GetTimestamp();
        long sent;
        lock (Partner!.sentAt)
            if (!Partner.sentAt.TryDequeue(out sent)) return;
        if (Recording) lock (Delays) Delays.Add(now - sent);
    }

    public async ValueTask DisposeAsync()
    {
        await WholeMessages.CloseAsync(socket, TimeSpan.FromMilliseconds(5000));
        await receiving;
        socket.Dispose();
    }
}
