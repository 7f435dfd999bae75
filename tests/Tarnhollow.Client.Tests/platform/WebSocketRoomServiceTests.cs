/*
 * Runs a WebSocketRoomService against an EchoRoomServer over a real socket and checks the
 * callbacks, events, warnings and frames that result. The constructor binds the service to the
 * test world and turns its callbacks into entries of heard. A test then alternates calls on the
 * service with StepUntil, because answers come in while the world is stepped, and at the end
 * compares the record with what it expects.
 */
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Tests.Platform;

public sealed class WebSocketRoomServiceTests : IDisposable
{
    readonly TestWorld game = new();
    readonly EchoRoomServer server = new();
    readonly WebSocketRoomService service;
    /// <summary>
    /// Entries stand in order of arrival. The thread and the frame flag are kept because the first
    /// test requires callbacks to run on the test's own thread and inside a step. That test also
    /// waits on the count, so recording anything more shifts its numbers.
    /// </summary>
    readonly List<(string What, int Thread, bool InFrame)> heard = [];

    public WebSocketRoomServiceTests()
    {
        service = new WebSocketRoomService(game.World, server.Address);
        game.World.Realtime.Use(service);
        service.Connected += () => Hear("connected");
        service.Disconnected += reason => Hear("disconnected");
        service.JoinRandomFailed += () => Hear("join random failed");
        service.Joined += room => Hear($"joined {room.Room} as {room.You}");
        // The payload must be an object array; null would throw here. Show keeps brackets round an
        // inner integer array, so a nested payload cannot pass for a flat one.
        game.World.Realtime.EventReceived += (code, data) => Hear($"event {code} [{string.Join(",", ((object[])data!).Select(Show))}]");
    }

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
    }

    static string Show(object e) => e is int[] a ? "[" + string.Join(",", a) + "]" : e.ToString()!;

    void Hear(string what) => heard.Add((what, Environment.CurrentManagedThreadId, game.World.InFrame));

    // The socket is real: frames are stepped until the answer is in, for at most ten seconds.
    void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "no answer within ten seconds; heard: " + string.Join("; ", heard.Select(h => h.What)));
            game.World.Step(1f / 60);
            // World time advances a sixtieth of a second per pass whatever the clock says; the
            // pause gives the socket real time to answer.
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Connect_join_raise_and_receive_on_the_main_loop_then_disconnect_with_one_close_handshake()
    {
        service.Connect("1", "Ash");
        Assert.True(service.IsConnecting);
        StepUntil(() => service.IsConnected);

        service.JoinRandom(new Dictionary<string, string> { ["Game Mode"] = "TestMatch" });
        // The two entries are the connection and the failed random join, which finds nothing
        // because the room is created only afterwards.
        StepUntil(() => heard.Count == 2);
        service.Create(new RoomCreation("Test Match 7", new Dictionary<string, string> { ["Game Mode"] = "TestMatch" }, ["Game Mode"]));
        StepUntil(() => game.World.Realtime.InRoom);

        // Two of these four raises must be dropped with a warning: code 200 is above 199, and 2.5
        // is no integer. The others come back with 100 added to the code, 15 as 115, so three
        // entries become five.
        game.World.Realtime.RaiseEvent(200, null);
        game.World.Realtime.RaiseEvent(EventCode.SwapRequest, [1, 2.5, 1, 3]);
        game.World.Realtime.RaiseEvent(EventCode.SwapRequest, new TileSwap(new(1, 2), new(1, 3)).ToPayload());
        game.World.Realtime.RaiseEvent(EventCode.ColourReport, new ColourReport([1, 2, 3, 4, 5], [6, 6]).ToPayload());
        StepUntil(() => heard.Count == 5);

        Assert.Equal(["connected", "join random failed", "joined Test Match 7 as 0", "event 115 [1,2,1,3]", "event 113 [[1,2,3,4,5],2,[6,6]]"],
            heard.Select(h => h.What));
        var main = Environment.CurrentManagedThreadId;
        Assert.All(heard, h => Assert.Equal((main, true), (h.Thread, h.InFrame)));

        service.Disconnect();
        Assert.False(service.IsConnected);
        Assert.False(game.World.Realtime.InRoom);
        StepUntil(() => server.Serving.IsCompleted);
        // Further frames after the close give a second disconnected callback the chance to show
        // itself before the count is checked.
        game.RunFor(0.5);

        Assert.True(server.CloseHandshakeSeen);
        Assert.Equal(["Event 200 not sent: codes end at 199", "Event 15 not sent: element 1 is Double, not an integer, a text or an integer array"],
            game.Log.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text));
        Assert.Equal(["HelloFrame", "JoinRandomFrame", "CreateFrame", "RaiseFrame", "RaiseFrame"], server.Heard);
        Assert.Equal(1, heard.Count(h => h.What == "disconnected"));
    }

    [Fact]
    public void A_listing_sent_in_parts_is_taken_whole_once_its_last_part_is_in()
    {
        var props = new Dictionary<string, string> { ["Game Mode"] = "TestMatch", ["Room Name"] = "", ["Turbo"] = "False", ["QuickPlay"] = "True" };
        server.Lobby = [.. Enumerable.Range(0, 200).Select(n => new Protocol.Frames.RoomListing("Test Match " + n, props, 1, 2))];
        service.Connect("1", "Ash");
        StepUntil(() => service.IsConnected);

        service.ListLobby();
        // Waiting for the first sign of rooms, not for 200, is the point: a list published part by
        // part would be caught incomplete by the name comparison.
        StepUntil(() => service.Rooms.Count > 0);

        Assert.Equal(server.Lobby.Select(r => r.Name), service.Rooms.Select(r => r.Name));
        Assert.All(service.Rooms, r =>
        {
            Assert.Equal(props, r.Props);
            Assert.Equal((1, 2), (r.Players, r.Max));
        });
        Assert.DoesNotContain(game.Log, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_server_that_drops_the_socket_gives_one_disconnected_callback_and_leaves_the_room()
    {
        service.Connect("1", "Ash");
        StepUntil(() => service.IsConnected);
        service.Create(new RoomCreation("Test Match 8", [], []));
        StepUntil(() => service.InRoom);

        server.Drop();
        StepUntil(() => !service.IsConnected);
        game.RunFor(0.5);

        Assert.Equal(1, heard.Count(h => h.What == "disconnected"));
        Assert.False(game.World.Realtime.InRoom);
        game.World.Realtime.RaiseEvent(EventCode.SwapDone, null);
        Assert.Contains(game.Log, l => l is (LogLevel.Warning, "Event 17 not sent: not in a room"));
    }

    [Fact]
    public void A_service_that_cannot_be_reached_ends_the_attempt_with_one_disconnected_callback()
    {
        // Disposing first leaves an address where nobody listens. The class's own Dispose runs
        // afterwards too, so the server must bear being disposed twice.
        server.Dispose();
        using var unreachable = new WebSocketRoomService(game.World, server.Address);
        var told = 0;
        unreachable.Disconnected += _ => told++;

        unreachable.Connect("1", "Ash");
        StepUntil(() => !unreachable.IsConnecting);
        game.RunFor(0.5);

        Assert.Equal(1, told);
        Assert.False(unreachable.IsConnected);
    }
}
