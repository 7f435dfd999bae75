/*
 * Relays bytes between clients and a server on loopback. The accept loop dials the server once for
 * each client it lets in and starts two pipes, one per direction. Both sockets go into the open
 * list, whose lock keeps a cut from running while the loop adds a pair. Disposal cancels the loop
 * and stops the listener, resets what is open, then awaits the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarnhollow.Server.Tests.Support;

/// <summary>
/// A loopback TCP relay in front of a server, as the network between a player and it: <see cref="Cut"/> resets
/// every connection through it at once, as a dropped Wi-Fi does, and <see cref="Refusing"/> turns new ones away.
/// </summary>
public sealed class CuttableLink : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly int targetPort;
    readonly CancellationTokenSource stopping = new();
    readonly List<Socket> open = [];
    readonly Task accepting;

    public CuttableLink(Uri server)
    {
        targetPort = server.Port;
        listener.Start();
        accepting = AcceptAsync();
    }

    /// <summary>The server's socket address, through the link.</summary>
    public Uri Realtime => new($"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/rt");

    public bool Refusing { get; set; }

    /// <summary>Connections cut so far.</summary>
    public int Cuts { get; private set; }

    public void Cut()
    {
        lock (open)
        {
            foreach (var socket in open) Reset(socket);
            // Sockets are listed in pairs, client and upstream, so 6 entries count as 3 cuts. A
            // pair whose pipes have ended stays listed until the next cut and is counted too.
            Cuts += open.Count / 2;
            open.Clear();
        }
    }

    static void Reset(Socket socket)
    {
        try
        {
            // Lingering for zero seconds makes Close send a reset instead of an orderly end, so
            // the peer gets an error rather than a zero-byte read.
            socket.LingerState = new LingerOption(true, 0);
            socket.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    async Task AcceptAsync()
    {
        try
        {
            while (!stopping.IsCancellationRequested)
            {
                var client = await listener.AcceptSocketAsync(stopping.Token);
                // Checked after the accept, so a refused client connects first and is then reset;
                // connections already relayed carry on.
                if (Refusing)
                {
                    Reset(client);
                    continue;
                }
                var upstream = new Socket(SocketType.Stream, ProtocolType.Tcp);
                await upstream.ConnectAsync(IPAddress.Loopback, targetPort, stopping.Token);
                lock (open) open.AddRange([client, upstream]);
                _ = PipeAsync(client, upstream);
                _ = PipeAsync(upstream, client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    static async Task PipeAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await from.ReceiveAsync(buffer, SocketFlags.None)) > 0) await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None);
            // A zero-byte read means the sender has finished. Only the sending half is shut, so
            // the opposite pipe can still deliver its data.
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            Reset(to);
        }
    }

    public async ValueTask DisposeAsync()
    {
        stopping.Cancel();
        listener.Stop();
        Cut();
        await accepting;
    }
}
