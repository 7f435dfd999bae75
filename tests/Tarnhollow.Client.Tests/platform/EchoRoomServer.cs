using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Client.Tests.Platform;

/// <summary>
/// A small room service on a free loopback port for one client: it welcomes the hello, lists no rooms, fails a
/// random join, joins the client to any room it creates, answers a leave, and echoes every raised event back as
/// the event 100 codes higher (15 comes back as 115). It records the ops it heard and every hello, and can drop the
/// socket without a close frame, as a crashed server would. A lobby request is answered with <see cref="Lobby"/> in
/// parts, after the first part of an older listing whose run never ends. It serves the given number of sockets, one
/// after another.
/// </summary>
sealed class EchoRoomServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    TcpClient? client;
    WebSocket? socket;

    public EchoRoomServer(int sockets = 1)
    {
        listener.Start();
        Serving = Task.Run(async () =>
        {
            for (var i = 0; i < sockets; i++) await Serve();
        });
    }

    public Uri Address => new($"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/rt");

    public ConcurrentQueue<string> Heard { get; } = new();

    public ConcurrentQueue<HelloFrame> Hellos { get; } = new();

    public RoomListing[] Lobby { get; set; } = [];

    /// <summary>Ends when the last socket it serves has ended.</summary>
    public Task Serving { get; }

    /// <summary>True when the client answered the server's close or sent its own close frame.</summary>
    public bool CloseHandshakeSeen { get; private set; }

    public void Drop()
    {
        if (client == null) return;
        client.Client.LingerState = new LingerOption(true, 0);
        client.Client.Close();
    }

    async Task Serve()
    {
        client = await listener.AcceptTcpClientAsync(stop.Token);
        var stream = client.GetStream();
        await Handshake(stream);
        socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        var buffer = new byte[FrameCodec.MaxFrameBytes];
        try
        {
            while (true)
            {
                var result = await socket.ReceiveAsync(buffer, stop.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    CloseHandshakeSeen = true;
                    await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", stop.Token);
                    return;
                }
                var decoded = FrameCodec.DecodeClientFrame(buffer.AsSpan(0, result.Count));
                if (decoded.Frame is not { } frame) continue;
                Heard.Enqueue(frame.GetType().Name);
                if (frame is HelloFrame hello) Hellos.Enqueue(hello);
                if (frame is LobbyFrame)
                {
                    var stale = ListingParts.Encode([.. Enumerable.Range(0, 100).Select(n => new RoomListing("Stale room " + n, Wide, 1, 2))]);
                    foreach (var part in ListingParts.Encode(Lobby).Prepend(stale[0]))
                        await socket.SendAsync(part, WebSocketMessageType.Text, true, stop.Token);
                    continue;
                }
                if (Answer(frame) is { } answer) await socket.SendAsync(FrameCodec.Encode(answer), WebSocketMessageType.Text, true, stop.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or IOException or OperationCanceledException or ObjectDisposedException)
        {
            // The socket was dropped or the test ended.
        }
    }

    static readonly Dictionary<string, string> Wide = Enumerable.Range(0, 8).ToDictionary(i => "key " + i, i => new string('v', 60));

    static ServerFrame? Answer(ClientFrame frame) => frame switch
    {
        HelloFrame hello => new WelcomeFrame("p-" + hello.Name),
        JoinRandomFrame => new JoinRandomFailedFrame(),
        CreateFrame create => new JoinedFrame(create.Name, 0, ["Echo"]),
        RaiseFrame raise => new EventFrame(raise.Code + 100, raise.Data),
        LeaveFrame => new LeftFrame(),
        _ => null,
    };

    static async Task Handshake(NetworkStream stream)
    {
        var request = new StringBuilder();
        var one = new byte[1];
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && request.Length < 16_384)
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the request ended early");
            request.Append((char)one[0]);
        }
        var key = request.ToString().Split("\r\n").Select(l => l.Split(':', 2))
            .Single(p => p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))[1].Trim();
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
    }

    public void Dispose()
    {
        stop.Cancel();
        socket?.Dispose();
        client?.Dispose();
        listener.Stop();
    }
}
