using System.Diagnostics;
using System.Net.Sockets;
using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Bench.Realtime;

/// <summary>
/// A client of /rt with a receive window of a few KiB. As a lobby watcher it reads nothing; as a probe it pings and
/// times each answer, to show whether the server still serves other clients promptly.
/// </summary>
sealed class StalledSocket : IAsyncDisposable
{
    readonly ClientWebSocket socket = new();

    public static async Task<StalledSocket> ConnectAsync(Uri uri, string name, bool watch)
    {
        var client = new StalledSocket();
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var tcp = new Socket(SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
                await tcp.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(tcp, ownsSocket: true);
            },
        };
        await client.socket.ConnectAsync(uri, new HttpMessageInvoker(handler), CancellationToken.None);
        await client.SendAsync(new HelloFrame("1", name));
        if (watch) await client.SendAsync(new LobbyFrame());
        else await client.ReceiveAsync(TimeSpan.FromSeconds(10));
        return client;
    }

    Task SendAsync(ClientFrame frame) => socket.SendAsync(FrameCodec.Encode(frame), WebSocketMessageType.Text, true, CancellationToken.None);

    // One whole message; null at the server's close or the end of the connection.
    async Task<byte[]?> ReceiveAsync(TimeSpan within)
    {
        using var timeout = new CancellationTokenSource(within);
        var buffer = new byte[16 * 1024];
        var length = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage && length < buffer.Length);
        return result.MessageType == WebSocketMessageType.Close ? null : buffer[..length];
    }

    /// <summary>The time from a ping to its pong, in milliseconds.</summary>
    public async Task<double> PingAsync(int t)
    {
        var sent = Stopwatch.GetTimestamp();
        await SendAsync(new PingFrame(t));
        while (await ReceiveAsync(TimeSpan.FromSeconds(10)) is { } frame)
            if (FrameCodec.DecodeServerFrame(frame).Frame is PongFrame pong && pong.T == t) return Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        throw new InvalidOperationException("the probe's socket was closed");
    }

    /// <summary>Reads what is left; true when the server has ended the socket (a close frame or a cut connection).</summary>
    public async Task<bool> EndedByServerAsync()
    {
        try
        {
            for (var i = 0; i < 100_000; i++)
                if (await ReceiveAsync(TimeSpan.FromSeconds(2)) == null) return true;
            return false;
        }
        catch (WebSocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public ValueTask DisposeAsync()
    {
        socket.Abort();
        socket.Dispose();
        return ValueTask.CompletedTask;
    }
}
