using System.Net.WebSockets;
using System.Threading.Channels;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Protocol.Transport;

/// <summary>
/// A client's socket to the room service. Frames are sent through one writer, in the order given, so sends never
/// overlap; a receive loop decodes what arrives and raises <see cref="FrameReceived"/> or <see cref="FrameRefused"/>
/// on its own thread, one frame at a time. <see cref="Closed"/> is raised exactly once, however the socket ends.
/// Handlers must not throw: an exception from one drops the connection.
/// </summary>
public sealed class WebSocketPeer : IDisposable
{
    // How long a close handshake may take before the socket is simply cut.
    static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);

    readonly ClientWebSocket socket = new();
    // A null entry asks the writer to send the close frame.
    readonly Channel<byte[]?> outbox = Channel.CreateUnbounded<byte[]?>(new UnboundedChannelOptions { SingleReader = true });
    readonly CancellationTokenSource stop = new();
    readonly TaskCompletionSource<PeerClosed> closed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    Task writer = Task.CompletedTask;
    volatile bool closeSent;
    volatile bool remoteClosed;
    int reported;

    public event Action<ServerFrame>? FrameReceived;

    /// <summary>A frame from the service that was not read, and why.</summary>
    public event Action<string>? FrameRefused;

    public event Action<PeerClosed>? Closed;

    /// <summary>Completes with the way the socket ended.</summary>
    public Task<PeerClosed> Completion => closed.Task;

    /// <summary>Opens the socket to a ws:// address and starts sending and receiving. Throws when the service cannot be reached.</summary>
    public async Task ConnectAsync(Uri address, CancellationToken cancellation = default)
    {
        await socket.ConnectAsync(address, cancellation).ConfigureAwait(false);
        writer = Task.Run(WriteLoop);
        _ = Task.Run(ReadLoop);
    }

    /// <summary>Queues a frame. False when the socket is closing or closed, or the frame is over 8 KiB.</summary>
    public bool Send(ClientFrame frame)
    {
        if (closeSent || remoteClosed || closed.Task.IsCompleted) return false;
        byte[] bytes;
        try
        {
            bytes = FrameCodec.Encode(frame);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException)
        {
            return false;
        }
        return bytes.Length <= FrameCodec.MaxFrameBytes && outbox.Writer.TryWrite(bytes);
    }

    /// <summary>Sends the close frame after what is queued, and waits until the service answers (at most a few seconds).</summary>
    public async Task CloseAsync()
    {
        if (socket.State == WebSocketState.None) Report(new(PeerCloseKind.ClosedHere, null, "never connected"));
        if (outbox.Writer.TryWrite(null) && await Task.WhenAny(closed.Task, Task.Delay(CloseWait)).ConfigureAwait(false) != closed.Task)
            socket.Abort();
        await closed.Task.ConfigureAwait(false);
    }

    async Task WriteLoop()
    {
        try
        {
            await foreach (var bytes in outbox.Reader.ReadAllAsync(stop.Token).ConfigureAwait(false))
            {
                if (bytes is null)
                {
                    if (closeSent) continue;
                    closeSent = true;
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", stop.Token).ConfigureAwait(false);
                    return;
                }
                // After the other side's close frame only the answer to it goes out.
                if (remoteClosed) continue;
                await socket.SendAsync(bytes, WebSocketMessageType.Text, endOfMessage: true, stop.Token).ConfigureAwait(false);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            // A broken send breaks the socket: the receive loop sees it and reports the drop.
            socket.Abort();
        }
    }

    async Task ReadLoop()
    {
        var buffer = new byte[FrameCodec.MaxFrameBytes + 1];
        try
        {
            while (true)
            {
                var length = 0;
                var tooLong = false;
                ValueWebSocketReceiveResult result;
                do
                {
                    // Past the limit the rest of the message is read over the same buffer and thrown away.
                    if (length == buffer.Length)
                    {
                        tooLong = true;
                        length = 0;
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), stop.Token).ConfigureAwait(false);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        await AnswerClose().ConfigureAwait(false);
                        return;
                    }
                    length += result.Count;
                } while (!result.EndOfMessage);

                if (tooLong || length > FrameCodec.MaxFrameBytes) FrameRefused?.Invoke($"the frame is over {FrameCodec.MaxFrameBytes / 1024} KiB");
                else if (result.MessageType != WebSocketMessageType.Text) FrameRefused?.Invoke("the frame is not text");
                else
                {
                    var decoded = FrameCodec.DecodeServerFrame(buffer.AsSpan(0, length));
                    if (decoded.Frame is { } frame) FrameReceived?.Invoke(frame);
                    else FrameRefused?.Invoke(decoded.Refusal!);
                }
            }
        }
        catch (Exception e)
        {
            if (stop.IsCancellationRequested) Report(new(PeerCloseKind.ClosedHere, null, "disposed"));
            else
            {
                socket.Abort();
                Report(new(PeerCloseKind.Dropped, null, e.Message));
            }
        }
    }

    // The close frame of the other side ends the receiving; this side's close frame, if not yet sent, answers it.
    async Task AnswerClose()
    {
        var status = socket.CloseStatus;
        var description = socket.CloseStatusDescription ?? "";
        if (closeSent)
        {
            Report(new(PeerCloseKind.ClosedHere, status, description));
            return;
        }
        remoteClosed = true;
        outbox.Writer.TryWrite(null);
        await writer.WaitAsync(CloseWait).ConfigureAwait(false);
        Report(new(PeerCloseKind.ClosedByRemote, status, description));
    }

    void Report(PeerClosed how)
    {
        if (Interlocked.Exchange(ref reported, 1) != 0) return;
        outbox.Writer.TryComplete();
        closed.TrySetResult(how);
        Closed?.Invoke(how);
    }

    /// <summary>Cuts the socket at once (no handshake); <see cref="Closed"/> is raised if it was not yet.</summary>
    public void Dispose()
    {
        stop.Cancel();
        socket.Abort();
        Report(new(PeerCloseKind.ClosedHere, null, "disposed"));
        socket.Dispose();
    }
}
