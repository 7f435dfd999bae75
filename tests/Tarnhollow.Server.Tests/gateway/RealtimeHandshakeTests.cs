using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>
/// Requests to the realtime port as raw bytes: a plain upgrade to /rt is answered before the HTTP layer, whatever
/// pieces it comes in; anything else still reaches the HTTP layer whole.
/// </summary>
public class RealtimeHandshakeTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    // The example key of the WebSocket handshake and the answer it must get.
    const string Key = "dGhlIHNhbXBsZSBub25jZQ==";
    const string Accept = "s3pPLMBiTxaQ9kYGzzhZRbK+xOo=";

    static string Upgrade(string extra = "") =>
        $"GET /rt HTTP/1.1\r\nHost: x\r\nUpgrade: websocket\r\nConnection: keep-alive, Upgrade\r\nSec-WebSocket-Version: 13\r\nSec-WebSocket-Key: {Key}\r\n{extra}\r\n";

    [Theory]
    [InlineData(1)] // a byte at a time: the path's first bytes and the head's end both come apart
    [InlineData(7)]
    [InlineData(4096)] // all at once
    public async Task An_upgrade_in_any_pieces_is_a_socket_that_answers_its_hello(int piece)
    {
        using var tcp = await ConnectAsync();
        var stream = tcp.GetStream();
        var request = Encoding.ASCII.GetBytes(Upgrade());
        for (var at = 0; at < request.Length; at += piece)
        {
            await stream.WriteAsync(request.AsMemory(at, Math.Min(piece, request.Length - at)));
            await stream.FlushAsync();
            if (piece < request.Length) await Task.Delay(1);
        }
        var head = await ReadHeadAsync(stream);
        Assert.StartsWith("HTTP/1.1 101", head);
        Assert.Contains($"Sec-WebSocket-Accept: {Accept}", head);
        await AssertHelloAnsweredAsync(stream);
    }

    [Fact]
    public async Task An_upgrade_asking_a_subprotocol_is_still_served_by_the_http_layer()
    {
        using var tcp = await ConnectAsync();
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(Upgrade("Sec-WebSocket-Protocol: chat\r\n")));
        var head = await ReadHeadAsync(stream);
        Assert.StartsWith("HTTP/1.1 101", head);
        await AssertHelloAnsweredAsync(stream);
    }

    [Theory]
    [InlineData("GET /rt HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 400")]
    [InlineData("GET / HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 200")]
    [InlineData("GET /rtx HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 404")]
    public async Task Other_requests_reach_the_http_layer_whole(string request, string status)
    {
        using var tcp = await ConnectAsync();
        var stream = tcp.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        Assert.StartsWith(status, await ReadHeadAsync(stream));
    }

    async Task<TcpClient> ConnectAsync()
    {
        var tcp = new TcpClient();
        await tcp.ConnectAsync(fixture.Server.Http.Host, fixture.Server.Http.Port);
        return tcp;
    }

    static async Task AssertHelloAnsweredAsync(NetworkStream stream)
    {
        using var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = false });
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        await socket.SendAsync(FrameCodec.Encode(new HelloFrame("1", "raw")), WebSocketMessageType.Text, true, timeout.Token);
        var buffer = new byte[4096];
        var received = await socket.ReceiveAsync(buffer, timeout.Token);
        Assert.IsType<WelcomeFrame>(FrameCodec.DecodeServerFrame(buffer.AsSpan(0, received.Count)).Frame);
    }

    // The response's status line and headers, read a byte at a time so nothing after them is taken.
    static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && head.Length < 8192)
        {
            if (await stream.ReadAsync(one, timeout.Token) == 0) break;
            head.Append((char)one[0]);
        }
        return head.ToString();
    }
}
