/*
 * Lets a test play the server's side against a client under test over a real socket. Constructing
 * it starts the listener; the test then passes Address to the client, gets a Connection from
 * AcceptAsync and sends, receives, closes or drops through that. Each Connection owns its socket
 * and must be disposed separately from the server.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Tarnhollow.Protocol.Tests.Transport;

// A WebSocket server on a free loopback port: the upgrade handshake by hand over a TcpListener, then the framework's
// server-side WebSocket over the stream.
sealed class LoopbackSocketServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose, so the real port is known only after Start, which the
    /// constructor calls before Address can be read.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);

    public LoopbackSocketServer() => listener.Start();

    public Uri Address => new($"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/rt");

    /// <summary>
    /// Must be pending while the client connects: awaited before the connect begins, it would time
    /// out after ten seconds.
    /// </summary>
    public async Task<Connection> AcceptAsync()
    {
        var client = await listener.AcceptTcpClientAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var stream = client.GetStream();
        // Splitting at the first colon keeps the rest of a value whole, and the request line,
        // having no colon, can't match. Single throws if the key is missing or sent twice.
        var key = (await ReadRequestHeaders(stream)).Split("\r\n")
            .Select(l => l.Split(':', 2)).Single(p => p[0].Trim().Equals("Sec-WebSocket-Key", StringComparison.OrdinalIgnoreCase))[1].Trim();
        // The client computes the same hash from its key and rejects the upgrade if the two
        // differ.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        var response = $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(response));
        // A zero interval turns off keep-alive traffic from this side.
        var socket = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        return new Connection(client, socket);
    }

    /// <summary>
    /// Reads one byte at a time so that nothing after the blank line is consumed; those bytes would
    /// belong to the first WebSocket frame.
    /// </summary>
    static async Task<string> ReadRequestHeaders(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (bytes.Count < 16_384)
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the request ended early");
            bytes.Add(one[0]);
            if (bytes.Count >= 4 && bytes[^4] == '\r' && bytes[^3] == '\n' && bytes[^2] == '\r' && bytes[^1] == '\n') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose() => listener.Stop();

    public sealed class Connection(TcpClient client, WebSocket socket) : IDisposable
    {
        public WebSocket Socket => socket;

        public Task SendText(string text) =>
            socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

        /// <summary>The next text message, or null when the peer's close frame came instead.</summary>
        public async Task<string?> ReceiveText()
        {
            var buffer = new byte[64 * 1024];
            var length = 0;
            WebSocketReceiveResult result;
            // A message may arrive in pieces, each appended after the last. A message that exactly
            // fills the buffer passes, because its end is tested before the next round's length
            // check.
            do
            {
                if (length == buffer.Length) throw new IOException("the message is too long for the test");
                result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), CancellationToken.None)
                    .WaitAsync(TimeSpan.FromSeconds(10));
                if (result.MessageType == WebSocketMessageType.Close) return null;
                length += result.Count;
            } while (!result.EndOfMessage);
            return Encoding.UTF8.GetString(buffer, 0, length);
        }

        /// <summary>Cuts the connection with no close frame, as a crashed server would.</summary>
        public void Drop()
        {
            // Lingering for zero seconds makes Close reset the connection instead of ending it in
            // order.
            client.Client.LingerState = new LingerOption(true, 0);
            client.Client.Close();
        }

        public void Dispose()
        {
            socket.Dispose();
            client.Dispose();
        }
    }
}
