/*
 * Sends raw and typed frames to a shared server and checks which are refused with an error, which
 * close the socket, and which leave it working. A single bad frame costs an error and no more, so
 * most tests follow it with a ping or a proper hello to show that the connection still serves.
 * Twenty bad frames, or more than 200 frames in a second, end in a policy-violation close.
 */
using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

public class FrameRuleTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The cases go from text that is not a frame at all, through unknown operations and numbers
    /// that are no plain 32-bit integer (2147483648 is one too many), to well-formed frames with
    /// refused values or at the wrong time, such as a second hello.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"t\":1}")]
    [InlineData("{\"op\":\"dance\"}")]
    [InlineData("{\"op\":\"ping\",\"t\":1.5}")]
    [InlineData("{\"op\":\"ping\",\"t\":1e3}")]
    [InlineData("{\"op\":\"ping\",\"t\":2147483648}")]
    [InlineData("{\"op\":\"raise\",\"code\":200}")]
    [InlineData("{\"op\":\"raise\",\"code\":15,\"data\":[1,{\"x\":1}]}")]
    [InlineData("{\"op\":\"raise\",\"code\":15,\"data\":[0,0,1,0]}")]
    [InlineData("{\"op\":\"hello\",\"version\":\"1\",\"name\":\"again\"}")]
    [InlineData("{\"op\":\"create\",\"name\":\"\",\"props\":{},\"lobbyProps\":[],\"max\":2,\"plugin\":\"TestMatch\"}")]
    [InlineData("{\"op\":\"create\",\"name\":\"r\",\"props\":{},\"lobbyProps\":[],\"max\":3,\"plugin\":\"TestMatch\"}")]
    public async Task A_frame_that_breaks_a_rule_gets_an_error_and_changes_nothing(string text)
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "21");

        await client.SendTextAsync(text);
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());

        await client.SendAsync(new PingFrame(77));
        // The pong must be the very next frame, so the refused one brought a single error and
        // nothing else.
        Assert.Equal(77, Assert.IsType<PongFrame>(await client.ReceiveAsync()).T);
    }

    [Fact]
    public async Task Nothing_but_hello_is_taken_before_welcome_and_a_frame_over_8_KiB_is_refused()
    {
        await using var client = await WireClient.ConnectAsync(fixture.Realtime);
        await client.SendAsync(new PingFrame(1));
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());
        // The name alone is 9,000 bytes, past the 8,192 a frame may have. The proper hello
        // afterwards is still taken, so neither refusal used up the socket's hello.
        await client.SendTextAsync("{\"op\":\"hello\",\"version\":\"1\",\"name\":\"" + new string('x', 9000) + "\"}");
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());

        await client.SendAsync(new HelloFrame("21", "late"));
        Assert.IsType<WelcomeFrame>(await client.ReceiveAsync());
    }

    // A socket reads into a small buffer of its own and borrows a frame's whole room for a longer one: frames on
    // either side of the small buffer's edge and up to the limit are read whole, and the next one after each as well.
    [Theory]
    [InlineData(511)]
    [InlineData(512)]
    [InlineData(513)]
    [InlineData(1025)]
    [InlineData(8192)]
    public async Task A_frame_of_any_length_up_to_8_KiB_is_read_whole(int length)
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "21");

        await client.SendTextAsync(PaddedPing(length, 1234567));
        // The number stands at the very end of the frame, so a matching answer shows that it was
        // read to its last byte.
        Assert.Equal(1234567, Assert.IsType<PongFrame>(await client.ReceiveAsync()).T);
        // One byte over the limit; the ping that follows shows that the rest of the refused frame
        // is not taken for the start of the next.
        await client.SendTextAsync(PaddedPing(8193, 9));
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());
        await client.SendAsync(new PingFrame(8));
        Assert.Equal(8, Assert.IsType<PongFrame>(await client.ReceiveAsync()).T);
    }

    /// <summary>
    /// Pads with spaces between two JSON tokens, where whitespace is allowed, and in ASCII, so
    /// characters equal bytes. For 8193 and t = 9 the head is 13 and the tail 6, leaving 8,174
    /// spaces. A length shorter than head and tail together would throw.
    /// </summary>
    static string PaddedPing(int length, int t)
    {
        const string head = "{\"op\":\"ping\",";
        var tail = $"\"t\":{t}}}";
        return head + new string(' ', length - head.Length - tail.Length) + tail;
    }

    /// <summary>
    /// A bad token is refused outright; the client is not welcomed as a player without one.
    /// </summary>
    [Fact]
    public async Task A_token_that_cannot_be_verified_is_an_error()
    {
        await using var client = await WireClient.ConnectAsync(fixture.Realtime);
        await client.SendAsync(new HelloFrame("21", "someone", "forged-token"));
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());
    }

    /// <summary>
    /// Raising is refused before a room is joined and again after it is left, and a member cannot
    /// create a second room. The LeftFrame is awaited so that the last raise is certain to come
    /// from outside.
    /// </summary>
    [Fact]
    public async Task Events_go_only_from_members_to_their_room()
    {
        await using var outsider = await WireClient.HelloAsync(fixture.Realtime, "22");
        await outsider.SendAsync(new RaiseFrame(14));
        Assert.IsType<ErrorFrame>(await outsider.ReceiveAsync());

        await using var member = await WireClient.HelloAsync(fixture.Realtime, "22");
        await member.SendAsync(CreateQuickPlay("Test Match 22"));
        await member.ExpectAsync<JoinedFrame>();
        await member.SendAsync(CreateQuickPlay("Test Match 22b"));
        Assert.IsType<ErrorFrame>(await member.ReceiveAsync());
        await member.SendAsync(new LeaveFrame());
        await member.ExpectAsync<LeftFrame>();
        await member.SendAsync(new RaiseFrame(14));
        Assert.IsType<ErrorFrame>(await member.ReceiveAsync());
    }

    /// <summary>
    /// Nineteen bad frames leave the socket open, as the ping proves, and the twentieth closes it.
    /// </summary>
    [Fact]
    public async Task Twenty_bad_frames_close_the_socket_as_a_policy_violation()
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "23");
        for (var i = 0; i < 19; i++)
        {
            await client.SendTextAsync("{}");
            Assert.IsType<ErrorFrame>(await client.ReceiveAsync());
        }
        await client.SendAsync(new PingFrame(5));
        Assert.IsType<PongFrame>(await client.ReceiveAsync());

        await client.SendTextAsync("{}");

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await client.ExpectCloseAsync());
    }

    // Frames still coming after the server has closed must not turn its close into a reset connection: the rest of
    // the burst goes out once the answers to the first have come (199: the hello counts), when the server has just
    // sent its close. Pings cost the server nothing; searches, and rooms made and left, call the grains for each frame.
    [Theory]
    [InlineData(600, "ping")]
    [InlineData(2000, "ping")]
    [InlineData(600, "search")]
    [InlineData(600, "room")]
    public async Task More_than_200_frames_in_a_second_close_the_socket_as_a_policy_violation(int burst, string kind)
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "24");
        // For rooms, even frames create and odd ones leave, so each create comes from a client
        // outside a room. Both burst sizes have an even half, so the second half carries on in
        // turn.
        ClientFrame Frame(int i) => kind switch
        {
            "ping" => new PingFrame(i),
            "search" => new JoinRandomFrame(QuickPlay()),
            _ => i % 2 == 0 ? CreateQuickPlay($"Test Match 24 burst {i}") : new LeaveFrame(),
        };
        try
        {
            // Half a burst is at least 300 frames, so the limit is already passed before the first
            // answer is read.
            for (var i = 0; i < burst / 2; i++) await client.SendAsync(Frame(i));
            for (var i = 0; i < 199; i++) Assert.NotNull(await client.ReceiveAsync());
            for (var i = burst / 2; i < burst; i++) await client.SendAsync(Frame(i));
        }
        catch (WebSocketException)
        {
            // The server may close while the burst is still going out.
        }

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await client.ExpectCloseAsync());
    }

    /// <summary>
    /// With the hello these are 151 frames, below the limit even if they arrive at once. The pongs
    /// must come back in the order the pings went out.
    /// </summary>
    [Fact]
    public async Task A_steady_client_under_the_rate_is_never_closed()
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "24");
        for (var i = 0; i < 150; i++) await client.SendAsync(new PingFrame(i));
        for (var i = 0; i < 150; i++) Assert.Equal(i, Assert.IsType<PongFrame>(await client.ReceiveAsync()).T);
    }
}
