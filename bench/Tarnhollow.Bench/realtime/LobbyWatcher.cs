using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Bench.Realtime;

/// <summary>A socket that watches the lobby and counts what it is sent: bytes, frames, whole listings, the largest frame.</summary>
sealed class LobbyWatcher : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    readonly ListingAssembler assembler = new();
    Task receiving = Task.CompletedTask;
    long bytes;
    long listings;

    public int LargestFrame { get; private set; }
    public int LastListingRooms { get; private set; }
    public int RefusedFrames { get; private set; }
    public WebSocketCloseStatus? ClosedWith { get; private set; }

    public long Bytes => Interlocked.Read(ref bytes);
    public long Listings => Interlocked.Read(ref listings);

    public static async Task<LobbyWatcher> ConnectAsync(Uri uri, int number)
    {
        var watcher = new LobbyWatcher();
        await watcher.socket.ConnectAsync(uri, CancellationToken.None);
        await watcher.SendAsync(new HelloFrame("1", "watcher " + number));
        await watcher.SendAsync(new LobbyFrame());
        watcher.receiving = watcher.ReceiveLoopAsync();
        return watcher;
    }

    Task SendAsync(ClientFrame frame) => socket.SendAsync(FrameCodec.Encode(frame), WebSocketMessageType.Text, true, CancellationToken.None);

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var length = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(length), CancellationToken.None);
                    length += result.Count;
                }
                while (!result.EndOfMessage && length < buffer.Length);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    ClosedWith = socket.CloseStatus;
                    return;
                }
                Interlocked.Add(ref bytes, length);
                LargestFrame = Math.Max(LargestFrame, length);
                var decoded = FrameCodec.DecodeServerFrame(buffer.AsSpan(0, length));
                if (decoded.Frame is RoomsFrame part && assembler.Add(part) is { } listing)
                {
                    LastListingRooms = listing.Length;
                    Interlocked.Increment(ref listings);
                }
                else if (decoded.Frame is null) RefusedFrames++;
            }
        }
        catch (WebSocketException)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", new CancellationTokenSource(5000).Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        await receiving;
        socket.Dispose();
    }
}
