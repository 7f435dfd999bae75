using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// A socket that watches the lobby and counts what it is sent: bytes, whole listings, the largest frame. Only a
/// few read every frame through the codec and assemble the listings: thousands doing so would make this process,
/// not the server, the bottleneck; the rest count runs from the frame's tail, where the numbers of the parts stand.
/// </summary>
sealed class LobbyWatcher : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();
    readonly ListingAssembler? assembler;
    Task receiving = Task.CompletedTask;
    long bytes;
    long listings;

    public int LargestFrame { get; private set; }
    public int LastListingRooms { get; private set; }
    public int RefusedFrames { get; private set; }
    public WebSocketCloseStatus? ClosedWith { get; private set; }

    public long Bytes => Interlocked.Read(ref bytes);
    public long Listings => Interlocked.Read(ref listings);

    LobbyWatcher(bool reads) => assembler = reads ? new ListingAssembler() : null;

    public bool Reads => assembler != null;

    public static async Task<LobbyWatcher> ConnectAsync(Uri uri, int number, bool reads)
    {
        var watcher = new LobbyWatcher(reads);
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
                var (length, type) = await WholeMessages.ReceiveAsync(socket, buffer);
                if (type == WebSocketMessageType.Close)
                {
                    ClosedWith = socket.CloseStatus;
                    return;
                }
                Interlocked.Add(ref bytes, length);
                LargestFrame = Math.Max(LargestFrame, length);
                if (assembler == null)
                {
                    if (LastOfRun(buffer.AsSpan(0, length))) Interlocked.Increment(ref listings);
                    continue;
                }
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

    // The server writes a part as …,"part":K,"parts":N}: the run ends where K is N.
    static bool LastOfRun(ReadOnlySpan<byte> frame)
    {
        var parts = frame.LastIndexOf(""","parts":"""u8);
        var part = frame.LastIndexOf(""","part":"""u8);
        if (parts < 0 || part < 0) return false;
        var k = frame[(part + 8)..parts];
        var n = frame[(parts + 9)..^1];
        return k.SequenceEqual(n);
    }

    public async ValueTask DisposeAsync()
    {
        await WholeMessages.CloseAsync(socket, TimeSpan.FromMilliseconds(5000));
        await receiving;
        socket.Dispose();
    }
}
