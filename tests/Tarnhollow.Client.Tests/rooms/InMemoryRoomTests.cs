/*
 * Exercises one room service through two clients, each bound to its own world. A request such as
 * Connect, Create or JoinRandom only asks: the answer reaches a client when its world is next
 * stepped. Tests therefore ask, step, and then read the heard lists, which hold the answers as
 * text in order of arrival. Traffic the other way does not wait, since a raised event reaches the
 * room within the call. SeatBoth is the common start for tests that need a filled room.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Match;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Rooms;

/// <summary>The in-memory room service that tests of two clients share: its rules and its delivery on the main loop.</summary>
public sealed class InMemoryRoomTests : IDisposable
{
    const float Frame = 1f / 60;

    /// <summary>
    /// Serves both as the properties of a created room and as the filter of a random join, so a
    /// join asking with it finds a room made with it. The tests share this one dictionary, so a
    /// test that needs other values builds its own.
    /// </summary>
    static readonly Dictionary<string, string> QuickPlay = new() { ["Game Mode"] = "TestMatch", ["QuickPlay"] = "True", ["Password"] = "" };

    readonly InMemoryRoomService service = new();
    readonly World a = new();
    readonly World b = new();
    readonly InMemoryRoomClient clientA;
    readonly InMemoryRoomClient clientB;
    readonly List<string> heardA = [];
    readonly List<string> heardB = [];

    public InMemoryRoomTests()
    {
        clientA = service.Client(a);
        clientB = service.Client(b);
        // Listening starts before any request, so "connected" is the first line a list can hold.
        Listen(clientA, heardA);
        Listen(clientB, heardB);
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }

    /// <summary>
    /// Flattens the callbacks into one list of text, so a single comparison checks both what
    /// arrived and in which order. The disconnect reason and the event data are left out of the
    /// text.
    /// </summary>
    static void Listen(IRoomService client, List<string> heard)
    {
        client.Connected += () => heard.Add("connected");
        client.Disconnected += reason => heard.Add("disconnected");
        client.JoinRandomFailed += () => heard.Add("join random failed");
        client.CreateFailed += reason => heard.Add("create failed: " + reason);
        client.Joined += room => heard.Add($"joined {room.Room} as {room.You} with {string.Join("+", room.Players)}");
        client.EventReceived += (code, data) => heard.Add($"event {code}");
    }

    /// <summary>
    /// Advances both worlds by one frame, a before b. A test with a third world has to step that
    /// one itself.
    /// </summary>
    void Step()
    {
        a.Step(Frame);
        b.Step(Frame);
    }

    static RoomCreation Options(string name, Dictionary<string, string> properties, params string[] lobby) => new(name, properties, lobby);

    [Fact]
    public void Answers_arrive_on_the_next_frame_and_the_state_changes_with_them()
    {
        clientA.Connect("1", "Ash");
        Assert.True(clientA.IsConnecting);
        Assert.False(clientA.IsConnected);

        Step();
        Assert.Equal(["connected"], heardA);
        Assert.True(clientA.IsConnected);
        Assert.False(clientA.IsConnecting);

        clientA.JoinRandom(QuickPlay);
        Assert.Equal(["connected"], heardA);
        Step();
        // The failed random join was delivered by the step before, as no room existed yet. Create
        // also only asks, so InRoom stays false until the next step.
        clientA.Create(Options("Test Match 7", QuickPlay));
        Assert.False(clientA.InRoom);
        Step();

        Assert.Equal(["connected", "join random failed", "joined Test Match 7 as 0 with Ash"], heardA);
        Assert.True(clientA.InRoom);
        Assert.Equal("Test Match 7", clientA.Room!.Room);
        Assert.True(a.Realtime.InRoom);
    }

    /// <summary>
    /// Versions are not compared as plain text: "1" meets "1.0" and "1.0" meets "1.00", while "1"
    /// and "2" stay apart.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0", true)]
    [InlineData("1", "2", false)]
    [InlineData("1.0", "1.00", true)]
    public void Random_join_meets_only_the_same_version_and_every_expected_property(string versionA, string versionB, bool meet)
    {
        clientA.Connect(versionA, "Ash");
        clientB.Connect(versionB, "Birch");
        Step();
        clientA.Create(Options("Room", QuickPlay));
        Step();

        // Game Mode agrees and only QuickPlay differs, so one mismatch is enough to fail, even
        // where the versions meet.
        clientB.JoinRandom(new Dictionary<string, string> { ["Game Mode"] = "TestMatch", ["QuickPlay"] = "False" });
        Step();
        Assert.Equal("join random failed", heardB[^1]);

        clientB.JoinRandom(QuickPlay);
        Step();
        // The creator holds seat 0, so the second player joins as 1 and the names come in seat
        // order.
        Assert.Equal(meet ? "joined Room as 1 with Ash+Birch" : "join random failed", heardB[^1]);
    }

    [Fact]
    public void The_lobby_lists_only_lobby_properties_never_the_password_and_not_full_rooms()
    {
        clientA.Connect("1", "Ash");
        clientB.Connect("1", "Birch");
        Step();
        // Asked for once, while no room exists. The room created later shows up in Rooms without a
        // second request.
        clientB.ListLobby();
        Step();
        Assert.Empty(clientB.Rooms);

        var secret = new Dictionary<string, string> { ["Room Name"] = "den", ["Password"] = "hunter2", ["Turbo"] = "False" };
        // Turbo is missing from the listing because it is not named here; Password is named and is
        // still held back.
        clientA.Create(Options("Private", secret, "Room Name", "Password"));
        Step();
        var listed = Assert.Single(clientB.Rooms);
        Assert.Equal(("Private", 1, 2), (listed.Name, listed.Players, listed.Max));
        Assert.Equal(new Dictionary<string, string> { ["Room Name"] = "den" }, listed.Props);

        // The join matches on all three properties, also the two the lobby does not show. The room
        // then has two of two seats taken and drops out of the list.
        clientB.JoinRandom(secret);
        Step();
        Assert.True(clientB.InRoom);
        Assert.Empty(clientB.Rooms);
    }

    [Fact]
    public void A_second_room_of_a_name_in_use_fails_and_a_room_holds_two()
    {
        using var c = new World();
        var clientC = service.Client(c);
        var heardC = new List<string>();
        Listen(clientC, heardC);
        clientA.Connect("1", "Ash");
        clientB.Connect("1.0", "Birch");
        clientC.Connect("1", "Cedar");
        Step();
        // Step covers only a and b, so Cedar's connection needs this frame of its own.
        c.Step(Frame);

        clientA.Create(Options("Room", QuickPlay));
        Step();
        clientB.Create(Options("Room", QuickPlay));
        Step();
        Assert.Equal("create failed: a room of that name is open", heardB[^1]);

        // Birch is still connected after the failed create and can join. Birch asks before Cedar
        // and takes the last seat, which leaves Cedar no room to find.
        clientB.JoinRandom(QuickPlay);
        clientC.JoinRandom(QuickPlay);
        Step();
        c.Step(Frame);
        Assert.True(clientB.InRoom);
        Assert.Equal("join random failed", heardC[^1]);
    }

    [Fact]
    public void Events_go_to_the_room_as_copies_and_back_to_one_member_on_its_next_frame()
    {
        var room = SeatBoth();
        var raised = new List<(int Member, byte Code, object[]? Data)>();
        room.Raised += (member, code, data) => raised.Add((member, code, data));
        var swap = new[] { 1, 2 };

        a.Realtime.RaiseEvent(15, [swap, "x", 3]);
        b.Realtime.RaiseEvent(17, null);
        // Changed after the raise and before the room's data is checked: the payload must still
        // read 1, 2, which holds only if the array was copied.
        swap[0] = 9;

        // No frame has run since the raises, so the room hears its members at once. Only the way
        // back, tested below, waits for a step.
        Assert.Equal(2, raised.Count);
        Assert.Equal((0, (byte)15), (raised[0].Member, raised[0].Code));
        Assert.Equal(new[] { 1, 2 }, raised[0].Data![0]);
        Assert.Equal((1, (byte)17, (object[]?)null), raised[1]);

        room.Send(1, 51, new object[] { 1, 2, 2, 2 });
        Assert.DoesNotContain("event 51", heardB);
        Step();
        Assert.Equal("event 51", heardB[^1]);
        Assert.DoesNotContain("event 51", heardA);
    }

    [Fact]
    public void A_payload_that_cannot_travel_is_not_sent_and_outside_a_room_nothing_is()
    {
        var warnings = new List<string>();
        a.Log.Written += (level, text) =>
        {
            if (level == LogLevel.Warning) warnings.Add(text);
        };
        // Raised before the world has a room, which gives the first of the three expected
        // warnings.
        a.Realtime.RaiseEvent(15, [1, 2, 3, 4]);
        var room = SeatBoth();
        var raised = 0;
        room.Raised += (_, _, _) => raised++;

        // The integer at index 0 may travel; the float at index 1 stops the whole event, and the
        // warning names that index.
        a.Realtime.RaiseEvent(15, [1, 2.5f]);
        a.Realtime.RaiseEvent(200, null);

        Assert.Equal(0, raised);
        Assert.Equal(["Event 15 not sent: not in a room", "Event 15 not sent: element 1 is Single, not an integer, a text or an integer array",
            "Event 200 not sent: codes end at 199"], warnings);
    }

    [Fact]
    public void After_a_disconnect_nothing_queued_is_delivered_and_the_disconnect_is_told_once_and_the_room_hears_it()
    {
        var room = SeatBoth();
        var left = new List<int>();
        room.MemberLeft += member => left.Add(member);
        // Both events are queued for Ash and no step follows, so they are still waiting when the
        // disconnect comes.
        room.Send(0, 50, null);
        room.Send(0, 51, null);

        a.Realtime.Disconnect();
        a.Realtime.Disconnect();
        Assert.False(a.Realtime.IsConnected);
        Assert.False(a.Realtime.InRoom);
        // Two frames, so that a late delivery or a second "disconnected" would have time to show
        // up in heardA.
        Step();
        Step();

        Assert.Equal(["connected", "joined Room as 0 with Ash", "disconnected"], heardA);
        Assert.Equal([0], left);
    }

    [Fact]
    public void A_hosted_plugin_hears_joins_events_and_leaves_and_rules_on_them_as_on_the_server()
    {
        var links = new InstantLinks();
        TestMatch? plugin = null;
        // The host has to exist before SeatBoth creates the room, as it makes the plugin for a
        // room through this factory. The factory also hands the plugin to the test.
        var host = new TestMatchHost(service, room => plugin = new TestMatch(room.Name, 1, TimeProvider.System, NullLogger.Instance), links);
        var steps = new List<string>();
        host.Joined += (_, member, name) => steps.Add($"join {member} {name}");
        host.Heard += (_, member, code, _, decision) => steps.Add($"{member} raised {code}: {decision.Refusal ?? "taken"}");
        host.Left += (_, member) => steps.Add($"leave {member}");

        SeatBoth();
        a.Realtime.RaiseEvent(99, null);
        // Code 17 is known, so it gets past the check that refuses 99 and is turned down for its
        // timing instead.
        b.Realtime.RaiseEvent(EventCode.SwapDone, null);
        clientB.Leave();
        links.Tick();

        Assert.Equal(["join 0 Ash", "join 1 Birch", "0 raised 99: unknown code", "1 raised 17: out of phase", "leave 1"], steps);
        Assert.True(plugin!.Ended);
    }

    /// <summary>
    /// Seats Ash as member 0 and Birch as member 1, with one step for each answer that the next
    /// request depends on. It needs a service without rooms, because Single throws when there is
    /// more than one.
    /// </summary>
    InMemoryRoom SeatBoth()
    {
        clientA.Connect("1", "Ash");
        clientB.Connect("1", "Birch");
        Step();
        clientA.Create(Options("Room", QuickPlay));
        Step();
        clientB.JoinRandom(QuickPlay);
        Step();
        return service.Rooms.Single();
    }
}
