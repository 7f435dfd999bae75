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
sealed class LoadClient : RelayClient, IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    readonly SemaphoreSlim sending = new(1, 1);
    readonly Channel<ServerFrame> inbox = Channel.CreateUnbounded<ServerFrame>();
    Task receiving = Task.CompletedTask;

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

    public Task SendAsync(ClientFrame frame) => WholeMessages.SendAsync(socket, sending, FrameCodec.Encode(frame), WebSocketMessageType.Text);

    public override async Task SendMarkAsync(int slot)
    {
        MarkSent();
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
                if (decoded.Frame is EventFrame { Code: EventCode.TargetMarked }) MarkArrived();
                else if (decoded.Frame is ErrorFrame) Errors++;
                else if (decoded.Frame is { } frame && !Quiet) inbox.Writer.TryWrite(frame);
            }
        }
        catch (WebSocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await WholeMessages.CloseAsync(socket, TimeSpan.FromMilliseconds(5000));
        await receiving;
        socket.Dispose();
    }
}
