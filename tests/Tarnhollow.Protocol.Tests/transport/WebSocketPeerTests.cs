/*
 * Runs WebSocketPeer against a real loopback connection, with the test itself acting as the
 * server. The usual setup starts AcceptAsync without awaiting it, awaits ConnectAsync and then
 * awaits the accept, because the handshake needs both ends at work at the same time. A Recorder
 * gathers what the peer's events deliver, while Completion tells how the connection ended. Several
 * tests end by checking that Closed was raised exactly once.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Transport;

namespace Tarnhollow.Protocol.Tests.Transport;

public class WebSocketPeerTests
{
    /// <summary>
    /// Long enough for a slow machine, yet a peer that hangs still fails the test instead of
    /// blocking the run.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Frames and refusals share one collection so that their order relative to each other can be
    /// checked; closings are kept apart so they can be counted. Create it before ConnectAsync, or
    /// early events are missed.
    /// </summary>
    sealed class Recorder
    {
        public readonly BlockingCollection<object> Seen = new();
        public readonly ConcurrentQueue<PeerClosed> Closings = new();

        public Recorder(WebSocketPeer peer)
        {
            peer.FrameReceived += f => Seen.Add(f);
            peer.FrameRefused += r => Seen.Add(r);
            peer.Closed += c => Closings.Enqueue(c);
        }

        /// <summary>
        /// Waits for an event that may be raised on another thread, and takes items in the order
        /// they were added.
        /// </summary>
        public object Next() => Seen.TryTake(out var item, Bound) ? item : throw new TimeoutException("nothing arrived");
    }

    [Fact]
    public async Task Frames_go_out_in_order_and_what_arrives_is_decoded_or_refused_in_order()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        var seen = new Recorder(peer);
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        Assert.True(peer.Send(new HelloFrame("1", "Ada")));
        Assert.True(peer.Send(new RaiseFrame(15, [1, 2, 1, 3])));
        // No token was given, and the expected JSON has no token key rather than a null one.
        Assert.Equal("""{"op":"hello","version":"1","name":"Ada"}""", await connection.ReceiveText());
        Assert.Equal("""{"op":"raise","code":15,"data":[1,2,1,3]}""", await connection.ReceiveText());

        // "op" comes second here, so the decoder can't rely on it being the first key.
        await connection.SendText("""{"player":"p-7","op":"welcome"}""");
        await connection.SendText("""{"op":"event","code":51,"data":[1.5]}""");
        // Nine thousand letters exceed 8 KiB, which is 8192 bytes. The valid frame sent after it
        // must still be decoded, so the peer has to get past the whole oversized message.
        await connection.SendText("""{"op":"pong","t":3,"pad":" """ + new string('x', 9000) + "\"}");
        await connection.SendText("""{"op":"event","code":51,"data":[1,2,1,3]}""");

        // Four messages went out and four items are expected in the same order: frame, refusal,
        // refusal, frame.
        Assert.Equal(new WelcomeFrame("p-7"), seen.Next());
        Assert.StartsWith("event: data element 0 is not an int", (string)seen.Next());
        Assert.Equal("the frame is over 8 KiB", seen.Next());
        var swap = Assert.IsType<EventFrame>(seen.Next());
        Assert.Equal(51, swap.Code);
        Assert.Equal(new object[] { 1, 2, 1, 3 }, swap.Data);
        // Refused frames are reported but don't end the connection.
        Assert.Empty(seen.Closings);
    }

    [Fact]
    public async Task Sends_from_many_threads_never_overlap_and_none_is_lost()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        // Each number carries its sender: thread 3's item 42 is sent as 3042, and 3042 / 1000
        // gives 3 again. This needs fewer than 1000 sends per thread.
        const int threads = 8, each = 100;
        var sending = Enumerable.Range(0, threads).Select(t => Task.Run(() =>
        {
            for (var i = 0; i < each; i++) Assert.True(peer.Send(new PingFrame(t * 1000 + i)));
        })).ToArray();

        var received = new List<int>();
        for (var n = 0; n < threads * each; n++)
        {
            var text = await connection.ReceiveText();
            // Two overlapping sends would leave text that doesn't decode as a ping, so this check
            // catches mixed frames.
            var ping = Assert.IsType<PingFrame>(FrameCodec.DecodeClientFrame(System.Text.Encoding.UTF8.GetBytes(text!)).Frame);
            received.Add(ping.T);
        }
        await Task.WhenAll(sending);
        // Every frame whole, and each thread's frames in the order it sent them.
        Assert.Equal(threads * each, received.Distinct().Count());
        // Where keeps arrival order, so equality with the rising range proves that no thread's
        // frames overtook each other; order between threads is left open.
        for (var t = 0; t < threads; t++)
            Assert.Equal(Enumerable.Range(t * 1000, each), received.Where(v => v / 1000 == t));
    }

    [Fact]
    public async Task A_close_from_the_server_is_answered_and_reported_once_with_its_status()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        var seen = new Recorder(peer);
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        // The server's close completes only when the peer answers the handshake.
        await connection.Socket.CloseAsync(WebSocketCloseStatus.PolicyViolation, "too many bad frames", CancellationToken.None).WaitAsync(Bound);
        // Completion yields the same kind of PeerClosed value that the Closed event carries.
        var how = await peer.Completion.WaitAsync(Bound);

        Assert.Equal(new PeerClosed(PeerCloseKind.ClosedByRemote, WebSocketCloseStatus.PolicyViolation, "too many bad frames"), how);
        // After the end, Send answers false instead of throwing.
        Assert.False(peer.Send(new PingFrame(1)));
        // Disposed before the count so that a second report caused by Dispose would be seen. The
        // using declaration disposes the peer once more, so Dispose has to tolerate a repeated
        // call.
        peer.Dispose();
        Assert.Single(seen.Closings);
    }

    [Fact]
    public async Task A_dropped_connection_is_reported_once()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        var seen = new Recorder(peer);
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        connection.Drop();
        var how = await peer.Completion.WaitAsync(Bound);

        // Compares the kind alone and leaves the status and the reason text open.
        Assert.Equal(PeerCloseKind.Dropped, how.Kind);
        peer.Dispose();
        Assert.Single(seen.Closings);
    }

    [Fact]
    public async Task Closing_here_sends_what_is_queued_then_the_close_frame_and_reports_once()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        var seen = new Recorder(peer);
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        peer.Send(new LeaveFrame());
        // Not awaited yet, because the server's half of the close is played further down in this
        // same method.
        var closing = peer.CloseAsync();
        Assert.Equal("""{"op":"leave"}""", await connection.ReceiveText());
        // Null stands for the peer's close frame, which must come after the queued leave frame and
        // not in place of it.
        Assert.Null(await connection.ReceiveText());
        // Sends the server's close without waiting for another one, since the peer's has already
        // been received.
        await connection.Socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
        await closing.WaitAsync(Bound);

        Assert.Equal(PeerCloseKind.ClosedHere, (await peer.Completion).Kind);
        Assert.False(peer.Send(new PingFrame(1)));
        peer.Dispose();
        Assert.Single(seen.Closings);
    }

    [Fact]
    public async Task A_handler_that_throws_drops_the_connection_and_says_why()
    {
        using var server = new LoopbackSocketServer();
        using var peer = new WebSocketPeer();
        // Subscribed ahead of the Recorder, so the exception stops the frame from reaching it; the
        // Recorder serves here to count closings.
        peer.FrameReceived += _ => throw new InvalidOperationException("handler broke");
        var seen = new Recorder(peer);
        var accepting = server.AcceptAsync();
        await peer.ConnectAsync(server.Address);
        using var connection = await accepting;

        await connection.SendText("""{"op":"left"}""");
        var how = await peer.Completion.WaitAsync(Bound);

        // The status is null because no close frame came from the server; the reason is the
        // exception's message.
        Assert.Equal(new PeerClosed(PeerCloseKind.Dropped, null, "handler broke"), how);
        Assert.Single(seen.Closings);
    }

    [Fact]
    public async Task Connecting_where_nothing_listens_fails()
    {
        Uri address;
        // Takes the address of a server that is then disposed at once, which gives a port where
        // nobody listens any more.
        using (var server = new LoopbackSocketServer()) address = server.Address;
        using var peer = new WebSocketPeer();
        await Assert.ThrowsAnyAsync<Exception>(() => peer.ConnectAsync(address).WaitAsync(Bound));
    }

    [Fact]
    public async Task Closing_a_peer_that_never_connected_ends_at_once()
    {
        using var peer = new WebSocketPeer();
        // With no connection there is no handshake to wait for, hence one second instead of the
        // usual bound. Completion must still finish.
        await peer.CloseAsync().WaitAsync(TimeSpan.FromSeconds(1));
        Assert.Equal(PeerCloseKind.ClosedHere, (await peer.Completion).Kind);
    }
}
