/*
 * Checks over live sockets how rooms are listed, matched, named and refused. The tests share one
 * server through the class fixture, so rooms are kept apart by the game version given in the
 * hello: 11 to 15 belong to one test apiece, and the version cases add a random tag instead. A
 * host creates a room and waits for its JoinedFrame, so that the room exists before a second
 * client searches or competes for the name; the type of the answering frame then tells acceptance
 * from refusal.
 */
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

public class LobbyTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_listing_shows_lobby_properties_but_never_the_password_and_drops_full_rooms()
    {
        // No other test here uses version 11, so the first list can be expected empty. The
        // LobbyFrame is sent once; the later lists come unasked when the rooms change.
        await using var watcher = await WireClient.HelloAsync(fixture.Realtime, "11");
        await watcher.SendAsync(new LobbyFrame());
        Assert.Empty((await watcher.ExpectAsync<RoomsFrame>()).Rooms);

        await using var host = await WireClient.HelloAsync(fixture.Realtime, "11", "Ann");
        await host.SendAsync(CreatePrivate("Test Match private", "den", "s3cret"));
        await host.ExpectAsync<JoinedFrame>();

        var listed = Assert.Single((await watcher.ExpectAsync<RoomsFrame>()).Rooms);
        Assert.Equal(("Test Match private", 1, 2), (listed.Name, listed.Players, listed.Max));
        Assert.Equal("den", listed.Props["Room Name"]);
        Assert.Equal("true", listed.Props["Private Room"]);
        Assert.DoesNotContain("Password", listed.Props.Keys);

        // 11.0 counts as 11. Bob makes it two players of two, which takes the room off the next
        // list. His search is matched on the password although the listing left it out.
        await using var guest = await WireClient.HelloAsync(fixture.Realtime, "11.0", "Bob");
        await guest.SendAsync(new JoinRandomFrame(Private("den", "s3cret")));
        await guest.ExpectAsync<JoinedFrame>();
        Assert.Empty((await watcher.ExpectAsync<RoomsFrame>()).Rooms);
    }

    /// <summary>
    /// One- and two-part versions meet when their numbers are equal: 1 and 1.0, 2.50 and 2.5. 2.1.0
    /// is not such a number and meets its own text, but not 2.1.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0", true)]
    [InlineData("1.0", "1", true)]
    [InlineData("2.50", "2.5", true)]
    [InlineData("1", "1.1", false)]
    [InlineData("2.1.0", "2.1.0", true)]
    [InlineData("2.1.0", "2.1", false)]
    public async Task Random_join_meets_only_the_same_game_version(string created, string searched, bool meets)
    {
        // The cases reuse versions on the shared server, so the search also asks for this tag and
        // cannot land in another case's room.
        var tag = Guid.NewGuid().ToString("N")[..8];
        await using var host = await WireClient.HelloAsync(fixture.Realtime, created, "Ann");
        var props = QuickPlay();
        props["Tag"] = tag;
        await host.SendAsync(new CreateFrame("Test Match " + tag, props, ["Game Mode"], 2, "TestMatch"));
        await host.ExpectAsync<JoinedFrame>();

        await using var guest = await WireClient.HelloAsync(fixture.Realtime, searched, "Bob");
        await guest.SendAsync(new JoinRandomFrame(new() { ["Tag"] = tag, ["QuickPlay"] = "True" }));
        var answer = await guest.ReceiveAsync();

        if (!meets)
        {
            Assert.IsType<JoinRandomFailedFrame>(answer);
            return;
        }
        var joined = Assert.IsType<JoinedFrame>(answer);
        // Seats count from 0: the host Ann has 0, so Bob is 1, which is also his place in Players.
        Assert.Equal(("Test Match " + tag, 1), (joined.Room, joined.You));
        Assert.Equal(["Ann", "Bob"], joined.Players);
    }

    [Fact]
    public async Task Random_join_needs_every_expected_property_and_a_free_place()
    {
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "12", "Ann");
        await host.SendAsync(CreateQuickPlay("Test Match 12"));
        await host.ExpectAsync<JoinedFrame>();

        await using var turbo = await WireClient.HelloAsync(fixture.Realtime, "12");
        // The room has no Turbo property, so one extra expectation is enough to fail. This search
        // must come before the guest's, while a place is still free, or a full room would explain
        // the refusal as well.
        var expected = QuickPlay();
        expected["Turbo"] = "True";
        await turbo.SendAsync(new JoinRandomFrame(expected));
        Assert.IsType<JoinRandomFailedFrame>(await turbo.ReceiveAsync());

        await using var guest = await WireClient.HelloAsync(fixture.Realtime, "12");
        await guest.SendAsync(new JoinRandomFrame(QuickPlay()));
        Assert.Equal(1, (await guest.ExpectAsync<JoinedFrame>()).You);

        // The same search as the guest's, which succeeded; what has changed is that the room now
        // holds two of two.
        await using var third = await WireClient.HelloAsync(fixture.Realtime, "12");
        await third.SendAsync(new JoinRandomFrame(QuickPlay()));
        Assert.IsType<JoinRandomFailedFrame>(await third.ReceiveAsync());
    }

    [Fact]
    public async Task A_private_room_is_found_only_with_its_name_and_password()
    {
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "13", "Ann");
        await host.SendAsync(CreatePrivate("Test Match 13", "den", "s3cret"));
        await host.ExpectAsync<JoinedFrame>();

        // The first two searches have one wrong value each, the third is an ordinary quick play
        // search. The friend's join afterwards shows that the room was open all along.
        foreach (var search in new[] { Private("den", "wrong"), Private("lair", "s3cret"), QuickPlay() })
        {
            await using var stranger = await WireClient.HelloAsync(fixture.Realtime, "13");
            await stranger.SendAsync(new JoinRandomFrame(search));
            Assert.IsType<JoinRandomFailedFrame>(await stranger.ReceiveAsync());
        }

        await using var friend = await WireClient.HelloAsync(fixture.Realtime, "13");
        await friend.SendAsync(new JoinRandomFrame(Private("den", "s3cret")));
        Assert.Equal("Test Match 13", (await friend.ExpectAsync<JoinedFrame>()).Room);
    }

    [Fact]
    public async Task A_room_name_in_use_is_refused_until_its_room_is_gone()
    {
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "14", "Ann");
        await host.SendAsync(CreatePrivate("Test Match 14", "den", "a"));
        await host.ExpectAsync<JoinedFrame>();

        await using var rival = await WireClient.HelloAsync(fixture.Realtime, "14.0", "Bob");
        await rival.SendAsync(CreatePrivate("Test Match 14", "den", "b"));
        Assert.IsType<CreateFailedFrame>(await rival.ReceiveAsync());

        await host.SendAsync(new LeaveFrame());
        await host.ExpectAsync<LeftFrame>();
        JoinedFrame? joined = null;
        // The host's LeftFrame may arrive before the name is free, so the rival asks up to 50
        // times. A refusal is not a JoinedFrame, the cast gives null and the loop goes on.
        for (var attempt = 0; attempt < 50 && joined == null; attempt++)
        {
            await rival.SendAsync(CreatePrivate("Test Match 14", "den", "b"));
            joined = await rival.ReceiveAsync() as JoinedFrame;
        }
        Assert.NotNull(joined);
    }

    [Fact]
    public async Task Only_the_TestMatch_plugin_is_served()
    {
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "15");
        // The last argument names the plugin; the version cases above get their rooms with
        // "TestMatch".
        await host.SendAsync(new CreateFrame("Test Match 15", QuickPlay(), [], 2, "OtherGame"));
        Assert.IsType<CreateFailedFrame>(await host.ReceiveAsync());
    }
}
