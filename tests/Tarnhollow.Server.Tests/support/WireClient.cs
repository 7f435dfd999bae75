using System.Net.WebSockets;
using System.Text;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>A bare WebSocket client of /rt for tests: sends frames or raw text, reads frames with a time bound.</summary>
public sealed class WireClient : IAsyncDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    readonly ClientWebSocket socket = new();

    public WebSocketCloseStatus? CloseStatus => socket.CloseStatus;

    /// <summary>The size in bytes of the frame received last.</summary>
    public int LastFrameBytes { get; private set; }

    public static async Task<WireClient> ConnectAsync(Uri uri)
    {
        var client = new WireClient();
        await client.socket.ConnectAsync(uri, CancellationToken.None);
        return client;
    }

    /// <summary>
    /// A client whose socket takes in at most a few KiB that it has not read: one that stops reading is soon
    /// a client the server cannot send to, as a stalled or hostile one over a real network is.
    /// </summary>
    public static async Task<WireClient> ConnectSmallWindowAsync(Uri uri)
    {
        var client = new WireClient();
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var tcp = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                await tcp.ConnectAsync(context.DnsEndPoint, cancel);
                return new System.Net.Sockets.NetworkStream(tcp, ownsSocket: true);
            },
        };
        await client.socket.ConnectAsync(uri, new HttpMessageInvoker(handler), CancellationToken.None);
        return client;
    }

    public static async Task<WireClient> HelloAsync(Uri uri, string version = "1", string name = "player")
    {
        var client = await ConnectAsync(uri);
        await client.SendAsync(new HelloFrame(version, name));
        await client.ExpectAsync<WelcomeFrame>();
        return client;
    }

    public Task SendAsync(ClientFrame frame) => SendRawAsync(FrameCodec.Encode(frame));

    public Task SendTextAsync(string text) => SendRawAsync(Encoding.UTF8.GetBytes(text));

    public Task SendRawAsync(byte[] utf8) =>
        socket.SendAsync(utf8, WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next frame, or null once the server has closed the socket.</summary>
    public async Task<ServerFrame?> ReceiveAsync(TimeSpan? within = null)
    {
        using var timeout = new CancellationTokenSource(within ?? Patience);
        var buffer = new byte[16 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            if (length == buffer.Length) throw new InvalidDataException($"a frame over {buffer.Length} bytes");
            result = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage);
        if (result.MessageType == WebSocketMessageType.Close) return null;
        LastFrameBytes = length;
        var decoded = FrameCodec.DecodeServerFrame(buffer.AsSpan(0, length));
        return decoded.Frame ?? throw new InvalidDataException(decoded.Refusal);
    }

    /// <summary>Reads until a frame of type T arrives, passing over others (lobby pushes, for one).</summary>
    public async Task<T> ExpectAsync<T>() where T : ServerFrame
    {
        for (var i = 0; i < 200; i++)
        {
            var frame = await ReceiveAsync() ?? throw new InvalidOperationException($"closed while waiting for {typeof(T).Name}");
            if (frame is T wanted) return wanted;
        }
        throw new InvalidOperationException($"no {typeof(T).Name} in 200 frames");
    }

    /// <summary>Reads events until one with the code arrives.</summary>
    public async Task<EventFrame> ExpectEventAsync(int code)
    {
        for (var i = 0; i < 200; i++)
            if (await ExpectAsync<EventFrame>() is { } e && e.Code == code) return e;
        throw new InvalidOperationException($"no event {code} in 200 events");
    }

    /// <summary>Reads until the server closes; the close status it gave.</summary>
    public async Task<WebSocketCloseStatus?> ExpectCloseAsync(int frames = 1000)
    {
        try
        {
            for (var i = 0; i < frames; i++)
                if (await ReceiveAsync() == null) return socket.CloseStatus;
        }
        catch (WebSocketException)
        {
            return socket.CloseStatus;
        }
        throw new InvalidOperationException("the server did not close the socket");
    }

    /// <summary>Cuts the connection with no close handshake, as a network that drops it does.</summary>
    public void Cut() => socket.Abort();

    public async ValueTask DisposeAsync()
    {
        try
        {
            if (socket.State == WebSocketState.Open)
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", new CancellationTokenSource(Patience).Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
        }
        socket.Dispose();
    }
}
