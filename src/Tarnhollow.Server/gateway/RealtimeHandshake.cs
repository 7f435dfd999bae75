using System.Buffers;
using System.IO.Pipelines;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Tarnhollow.Server.Gateway;

/// <summary>
/// Takes a WebSocket upgrade to <c>/rt</c> straight off the connection, before the HTTP layer: an upgraded request
/// otherwise keeps its HTTP/1.1 connection, headers, context, scope and request loops for the socket's whole life,
/// about 4–5 KiB a socket. Anything else, or an upgrade this does not read plainly, goes on to the HTTP layer as it
/// came, where <see cref="RealtimeEndpoint"/> serves the same socket.
/// </summary>
static class RealtimeHandshake
{
    // A handshake's request is a few hundred bytes; one longer is left to the HTTP layer and its limits.
    const int MaxRequestBytes = 4096;
    static readonly TimeSpan RequestWait = TimeSpan.FromSeconds(30);
    static readonly byte[] Prefix = "GET /rt "u8.ToArray();
    static readonly byte[] HeadEnd = "\r\n\r\n"u8.ToArray();

    public static Func<ConnectionDelegate, ConnectionDelegate> Middleware(IServiceProvider services) => next => async connection =>
    {
        var input = connection.Transport.Input;
        string? key = null;
        using (var wait = new CancellationTokenSource(RequestWait))
        {
            while (true)
            {
                ReadResult read;
                try
                {
                    read = await input.ReadAsync(wait.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                var buffer = read.Buffer;
                var reader = new SequenceReader<byte>(buffer);
                bool undecided;
                if (buffer.Length < Prefix.Length) undecided = Prefix.AsSpan(0, (int)buffer.Length).SequenceEqual(buffer.ToArray());
                else if (!reader.IsNext(Prefix)) undecided = false;
                else if (reader.TryReadTo(out ReadOnlySequence<byte> request, HeadEnd))
                {
                    if ((key = KeyOf(request)) != null)
                    {
                        input.AdvanceTo(reader.Position);
                        break;
                    }
                    undecided = false;
                }
                else undecided = buffer.Length < MaxRequestBytes;
                if (undecided && !read.IsCompleted)
                {
                    input.AdvanceTo(buffer.Start, buffer.End);
                    continue;
                }
                // Not ours: the HTTP layer reads it from the start.
                input.AdvanceTo(buffer.Start);
                await next(connection);
                return;
            }
        }
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await connection.Transport.Output.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nConnection: Upgrade\r\nUpgrade: websocket\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
        using var socket = WebSocket.CreateFromStream(new DuplexStream(connection),
            new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = KeepAlive });
        // Not the connection's closed token: it fires as the transport sees the end, before the WebSocket has read the
        // close frame that came with it, and a clean close would count as a drop. A lost connection ends the receive.
        await RealtimeEndpoint.ServeAsync(socket, services, CancellationToken.None);
    };

    /// <summary>The same ping interval the web server's WebSocket middleware uses.</summary>
    static readonly TimeSpan KeepAlive = new Microsoft.AspNetCore.Builder.WebSocketOptions().KeepAliveInterval;

    // The key of a plain WebSocket upgrade (HTTP/1.1, version 13, no extensions or subprotocols asked), else null.
    static string? KeyOf(ReadOnlySequence<byte> request)
    {
        var lines = Encoding.ASCII.GetString(request).Split("\r\n");
        if (!lines[0].EndsWith(" HTTP/1.1", StringComparison.Ordinal) || lines[0].Split(' ').Length != 3) return null;
        string? key = null, version = null, upgrade = null, connection = null;
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon <= 0) return null;
            var value = line[(colon + 1)..].Trim();
            switch (line[..colon].Trim().ToLowerInvariant())
            {
                case "sec-websocket-key": key = value; break;
                case "sec-websocket-version": version = value; break;
                case "upgrade": upgrade = value; break;
                case "connection": connection = value; break;
                case "sec-websocket-extensions" or "sec-websocket-protocol" or "content-length" or "transfer-encoding": return null;
            }
        }
        var upgrades = upgrade != null && upgrade.Equals("websocket", StringComparison.OrdinalIgnoreCase)
                       && connection != null && connection.Split(',').Any(c => c.Trim().Equals("upgrade", StringComparison.OrdinalIgnoreCase));
        return upgrades && version == "13" && key is { Length: 24 } ? key : null;
    }

    /// <summary>
    /// The connection's two pipes as one stream, as the WebSocket reads and writes it; disposed (the socket's abort
    /// among it), it wakes a receive waiting on it, which then fails as on a lost connection; the connection is
    /// closed once the socket's handler returns.
    /// </summary>
    sealed class DuplexStream(ConnectionContext connection) : Stream
    {
        readonly Stream reading = connection.Transport.Input.AsStream();
        readonly Stream writing = connection.Transport.Output.AsStream();
        protected override void Dispose(bool disposing)
        {
            if (disposing) connection.Transport.Input.CancelPendingRead();
            base.Dispose(disposing);
        }
        public override bool CanRead => true;
        public override bool CanWrite => true;
        public override bool CanSeek => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => reading.ReadAsync(buffer, cancellationToken);
        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => reading.ReadAsync(buffer, offset, count, cancellationToken);
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => writing.WriteAsync(buffer, cancellationToken);
        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => writing.WriteAsync(buffer, offset, count, cancellationToken);
        public override Task FlushAsync(CancellationToken cancellationToken) => writing.FlushAsync(cancellationToken);
        public override int Read(byte[] buffer, int offset, int count) => reading.Read(buffer, offset, count);
        public override void Write(byte[] buffer, int offset, int count) => writing.Write(buffer, offset, count);
        public override void Flush() => writing.Flush();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
