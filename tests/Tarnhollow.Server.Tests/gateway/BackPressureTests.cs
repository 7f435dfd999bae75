/*
 * Drives a running server through WebSocket clients and checks what it sends, refuses and closes
 * when lobbies grow large or a client misbehaves. Most tests share the fixture's server and keep
 * apart by the version each client says in its hello, since rooms are listed and searched per
 * version; a test that reads the log, moves the clock or counts grains starts a server of its own.
 * Room hosts are opened through OpenRoomsAsync and stay connected while a watcher is measured,
 * then go together in DisposeAllAsync. LobbyLifetimeTests checks the other end of a lobby's life:
 * that it goes once unused.
 */
using Microsoft.Extensions.DependencyInjection;
using System.Net.WebSockets;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>Big lobbies, clients that do not read, and the deadlines and counts that close abusive sockets.</summary>
[Collection(MeasuresTheProcess.Name)]
public class BackPressureTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    // Rooms whose listing is about 2 KiB each: sixteen lobby-visible properties of long keys and values.
    static CreateFrame WideRoom(string name)
    {
        // The two-digit prefix keeps the sixteen keys distinct; without it they would overwrite
        // one another and leave one property. Key and value are 60 characters each, so 16 × 120 =
        // 1,920 characters before any JSON punctuation.
        var props = new Dictionary<string, string>();
        for (var i = 0; i < 16; i++) props[$"{i:D2}" + new string('k', 58)] = new string((char)('a' + i), 60);
        return new CreateFrame(name, props, [.. props.Keys], 2, "TestMatch");
    }

    /// <summary>
    /// Connects the hosts in batches of 25 and returns them still in their rooms, host n at index
    /// n, because Task.WhenAll keeps the order of its tasks. The caller owns the connections and
    /// must dispose them.
    /// </summary>
    static async Task<List<WireClient>> OpenRoomsAsync(Uri server, string version, int count, Func<int, CreateFrame> room)
    {
        var hosts = new List<WireClient>();
        for (var start = 0; start < count; start += 25)
        {
            // The last batch takes what is left: a count of 60 would run as 25, 25 and 10. A batch
            // is awaited whole before the next starts, so at most 25 handshakes run at once.
            hosts.AddRange(await Task.WhenAll(Enumerable.Range(start, Math.Min(25, count - start)).Select(async n =>
            {
                var host = await WireClient.HelloAsync(server, version, "host " + n);
                await host.SendAsync(room(n));
                await host.ExpectAsync<JoinedFrame>();
                return host;
            })));
        }
        return hosts;
    }

    /// <summary>
    /// Starts the disposals together and waits for them as one. AsTask is needed because
    /// Task.WhenAll takes tasks, not ValueTasks.
    /// </summary>
    static async Task DisposeAllAsync(IEnumerable<WireClient> clients) => await Task.WhenAll(clients.Select(c => c.DisposeAsync().AsTask()));

    /// <summary>
    /// The hosts say version 31 and the watcher 31.0, so the listing also shows that the two
    /// spellings meet in one lobby.
    /// </summary>
    [Fact]
    public async Task Two_hundred_open_rooms_reach_a_watcher_complete_in_parts_of_at_most_8_KiB()
    {
        var hosts = await OpenRoomsAsync(fixture.Realtime, "31", 200, n => CreateQuickPlay($"Test Match {n} of the big lobby"));
        try
        {
            await using var watcher = await WireClient.HelloAsync(fixture.Realtime, "31.0");
            await watcher.SendAsync(new LobbyFrame());

            var assembler = new ListingAssembler();
            RoomListing[]? listing = null;
            var sizes = new List<int>();
            // The assembler gives null until the listing is complete. The cap of 100 frames turns
            // a listing that never completes into a failed assertion instead of an endless loop.
            for (var frames = 0; listing == null && frames < 100; frames++)
            {
                listing = assembler.Add(await watcher.ExpectAsync<RoomsFrame>());
                sizes.Add(watcher.LastFrameBytes);
            }

            Assert.NotNull(listing);
            Assert.True(sizes.Count > 1, "a listing of 200 rooms does not fit one frame");
            Assert.All(sizes, size => Assert.InRange(size, 1, FrameCodec.MaxFrameBytes));
            // Sorting both sides leaves the order of the listing open while still catching a
            // missing, extra or doubled room.
            Assert.Equal(Enumerable.Range(0, 200).Select(n => $"Test Match {n} of the big lobby").Order(), listing.Select(r => r.Name).Order());
            Assert.All(listing, r => Assert.DoesNotContain("Password", r.Props.Keys));
        }
        finally
        {
            await DisposeAllAsync(hosts);
        }
    }

    /// <summary>
    /// The server is this test's own because the close is noticed through its log. Order matters
    /// here: the hosts' rooms exist before the first measurement and are still open at the second,
    /// so the difference leaves them out.
    /// </summary>
    [Fact]
    public async Task A_watcher_that_does_not_read_is_closed_its_memory_released_and_others_are_still_served()
    {
        var log = new LogRecorder();
        await using var server = await TestServer.StartAsync(log);
        var hosts = await OpenRoomsAsync(server.Realtime, "32", 100, n => WideRoom("Wide room " + n));
        try
        {
            // Collects, lets finalizers run, then collects again inside GetTotalMemory, so that
            // garbage from opening the hosts does not inflate the baseline. The figure is the
            // managed heap of the whole test process.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var heldBefore = GC.GetTotalMemory(forceFullCollection: true);

            // The hello is sent by hand and its welcome left unread: from here until the close is
            // expected nothing may receive on this client, or it would no longer be stalled.
            var stalled = await WireClient.ConnectSmallWindowAsync(server.Realtime);
            await stalled.SendAsync(new HelloFrame("32", "stalled"));
            await stalled.SendAsync(new LobbyFrame());
            await using var other = await WireClient.HelloAsync(server.Realtime, "32", "other");
            await using var churn = await WireClient.HelloAsync(server.Realtime, "32", "churn");

            // Rooms open and close under the stalled watcher: each listing is about 200 KiB, and it reads none.
            bool Closed() { lock (log.Lines) return log.Lines.Exists(l => l.Text.Contains("closed, not reading")); }
            var cycles = 0;
            // Ends as soon as the log tells of the close, or after 2000 cycles, which take at
            // least some 40 seconds. Waiting for each answer keeps the room's opening and closing
            // in step, and two frames per 20 ms pause hold the churning client to about 100 a
            // second, below the 200 at which a socket is closed for its rate.
            for (; !Closed() && cycles < 2000; cycles++)
            {
                await churn.SendAsync(WideRoom("Churned room"));
                await churn.ExpectAsync<JoinedFrame>();
                await churn.SendAsync(new LeaveFrame());
                await churn.ExpectAsync<LeftFrame>();
                await Task.Delay(20);
            }
            Assert.True(Closed(), $"the stalled watcher was not closed after {cycles} rooms opened and closed");

            // Another client of the same lobby is answered while the stalled one is being closed.
            await other.SendAsync(new PingFrame(9));
            Assert.Equal(9, (await other.ExpectAsync<PongFrame>()).T);

            // What the kernel held for it comes first, then the close.
            Assert.Equal(WebSocketCloseStatus.PolicyViolation, await stalled.ExpectCloseAsync(frames: 100_000));
            // Disposed before the second measurement so that the client's own buffers are not
            // counted against the server.
            await stalled.DisposeAsync();

            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Taken by the same steps as the baseline, so the two compare like with like. Unsent
            // listings of about 200 KiB piling up without limit would pass the 16 MiB bound after
            // some 82 of them.
            var heldAfter = GC.GetTotalMemory(forceFullCollection: true);
            // The bound: a socket's outbox holds at most 1 MiB, and the listing itself is shared by every watcher.
            Assert.True(heldAfter - heldBefore < 16 * 1024 * 1024,
                $"the server holds {(heldAfter - heldBefore) / 1048576.0:F1} MiB more after {cycles} changes sent to a watcher that read nothing");
        }
        finally
        {
            await DisposeAllAsync(hosts);
        }
    }

    /// <summary>
    /// Failures are counted per socket, and a failed search without a password is not one of them.
    /// The two kinds run on separate sockets so that neither count can hide the other.
    /// </summary>
    [Fact]
    public async Task Twenty_failed_private_joins_close_the_socket_but_public_searches_that_find_nothing_do_not()
    {
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "33", "Ann");
        await host.SendAsync(CreatePrivate("Test Match 33", "den", "4711"));
        await host.ExpectAsync<JoinedFrame>();

        await using var searcher = await WireClient.HelloAsync(fixture.Realtime, "33");
        // Twenty-five is past the limit of twenty that closes the guesser. The added property
        // makes the search ask for something no room here offers, so it comes back empty.
        for (var i = 0; i < 25; i++)
        {
            await searcher.SendAsync(new JoinRandomFrame(new(QuickPlay()) { ["Turbo"] = "True" }));
            Assert.IsType<JoinRandomFailedFrame>(await searcher.ReceiveAsync());
        }

        await using var guesser = await WireClient.HelloAsync(fixture.Realtime, "33");
        // Guesses 0000 to 0018 make nineteen failures, and the ping after them proves the socket
        // is still open. Guess 0019 is the twentieth: it still gets its ordinary answer, and the
        // close follows.
        for (var guess = 0; guess < 19; guess++)
        {
            await guesser.SendAsync(new JoinRandomFrame(Private("den", guess.ToString("D4"))));
            Assert.IsType<JoinRandomFailedFrame>(await guesser.ReceiveAsync());
        }
        await guesser.SendAsync(new PingFrame(1));
        Assert.IsType<PongFrame>(await guesser.ReceiveAsync());
        await guesser.SendAsync(new JoinRandomFrame(Private("den", "0019")));
        Assert.IsType<JoinRandomFailedFrame>(await guesser.ReceiveAsync());
        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await guesser.ExpectCloseAsync());

        await searcher.SendAsync(new PingFrame(2));
        Assert.IsType<PongFrame>(await searcher.ReceiveAsync());
        // A fresh socket with the right password gets in, so the guessing closed the guesser's
        // connection without harming the room.
        await using var friend = await WireClient.HelloAsync(fixture.Realtime, "33");
        await friend.SendAsync(new JoinRandomFrame(Private("den", "4711")));
        Assert.Equal("Test Match 33", (await friend.ExpectAsync<JoinedFrame>()).Room);
    }

    /// <summary>
    /// Both sockets connect at virtual time zero. The clock then stands at 9.5 s, inside the
    /// deadline, and at 10.5 s, past it; the late client must have its welcome before the second
    /// step, or its hello could arrive too late.
    /// </summary>
    [Fact]
    public async Task A_socket_that_says_no_hello_within_10_seconds_is_closed()
    {
        var clock = new VirtualClock();
        await using var server = await TestServer.StartAsync(null, clock);
        await using var silent = await WireClient.ConnectAsync(server.Realtime);
        await using var late = await WireClient.ConnectAsync(server.Realtime);
        // Frames that are not a hello do not stop the deadline.
        await silent.SendAsync(new PingFrame(1));
        // Waiting for this answer also makes sure that the server has handled the ping before the
        // clock moves.
        Assert.IsType<ErrorFrame>(await silent.ReceiveAsync());

        clock.Advance(9.5);
        await late.SendAsync(new HelloFrame("34", "late"));
        Assert.IsType<WelcomeFrame>(await late.ReceiveAsync());
        clock.Advance(1);

        Assert.Equal(WebSocketCloseStatus.PolicyViolation, await silent.ExpectCloseAsync());
        await late.SendAsync(new PingFrame(2));
        Assert.IsType<PongFrame>(await late.ReceiveAsync());
    }

    /// <summary>
    /// The first six names hold a control character, the next two a character that changes text
    /// direction, and the last five consist of blank or invisible characters alone. One rule is
    /// checked in three places: the player's name, a room's name, and the part of a private room
    /// that a joiner has to repeat.
    /// </summary>
    [Theory]
    [InlineData("line\nbreak")]
    [InlineData("carriage\rreturn")]
    [InlineData("nul\0")]
    [InlineData("tab\there")]
    [InlineData("bell\u0007")]
    [InlineData("\u0085next line")]
    [InlineData("evil\u202Egnp.exe")]
    [InlineData("\u2066isolate")]
    [InlineData(" ")]
    [InlineData("\u3000\u00A0")]
    [InlineData("\u200B\u200C\u200D")]
    [InlineData("\u2060\uFEFF")]
    [InlineData("\u3164")]
    public async Task A_name_with_control_characters_overrides_or_nothing_to_show_is_refused(string name)
    {
        await using var client = await WireClient.ConnectAsync(fixture.Realtime);
        await client.SendAsync(new HelloFrame("35", name));
        Assert.IsType<ErrorFrame>(await client.ReceiveAsync());
        // The refused hello was not the socket's one hello.
        await client.SendAsync(new HelloFrame("35", "Ann"));
        Assert.IsType<WelcomeFrame>(await client.ReceiveAsync());

        await client.SendAsync(CreateQuickPlay(name));
        Assert.IsType<CreateFailedFrame>(await client.ReceiveAsync());
        await client.SendAsync(CreatePrivate("Test Match 35", name, "secret"));
        Assert.IsType<CreateFailedFrame>(await client.ReceiveAsync());
        await client.SendAsync(new LobbyFrame());
        Assert.DoesNotContain((await client.ExpectAsync<RoomsFrame>()).Rooms, r => r.Name == name);
    }

    /// <summary>
    /// The sizes straddle the 8 KiB limit: the request fits in a frame, the listing made from it
    /// does not. Accepting such a room would leave the lobby with an entry it could not send.
    /// </summary>
    [Fact]
    public async Task A_room_whose_listing_would_not_fit_in_one_frame_is_refused_and_the_lobby_still_lists()
    {
        // Each emoji is 4 bytes as a client may send it, unescaped, but 12 in the listing, where the encoder escapes it.
        var emoji = string.Concat(Enumerable.Repeat("😀", 31));
        // Twelve properties of 31 emoji in the key and 31 in the value make 744 emoji: 2,976 bytes
        // unescaped, but 8,928 escaped, over the limit of 8,192.
        var props = Enumerable.Range(0, 12).ToDictionary(i => $"{i:D2}" + emoji, _ => emoji);
        var members = string.Join(",", props.Select(p => $"\"{p.Key}\":\"{p.Value}\""));
        var keys = string.Join(",", props.Keys.Select(k => $"\"{k}\""));
        // Written by hand because the encoder would escape the emoji and make the request itself
        // too long. In this raw string doubled braces interpolate, so the third brace around the
        // members is the JSON object's own.
        var create = $$"""{"op":"create","name":"Test Match 37","props":{{{members}}},"lobbyProps":[{{keys}}],"max":2,"plugin":"TestMatch"}""";
        // Guards the premise: an oversized request would be refused for its length, and the test
        // would prove nothing about the listing.
        Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(create), 1, FrameCodec.MaxFrameBytes);
        await using var host = await WireClient.HelloAsync(fixture.Realtime, "37");

        await host.SendTextAsync(create);
        Assert.IsType<CreateFailedFrame>(await host.ReceiveAsync());

        // The refused name is used again, which shows that the failed create did not keep it
        // reserved.
        await host.SendAsync(CreateQuickPlay("Test Match 37"));
        Assert.IsType<JoinedFrame>(await host.ReceiveAsync());
        await using var watcher = await WireClient.HelloAsync(fixture.Realtime, "37");
        await watcher.SendAsync(new LobbyFrame());
        Assert.Equal("Test Match 37", Assert.Single((await watcher.ExpectAsync<RoomsFrame>()).Rooms).Name);
    }

    [Theory]
    [InlineData("Zoë")]
    [InlineData("李小龍")]
    [InlineData("Ann Lee")]
    [InlineData("👍 ok")]
    [InlineData("عربي")]
    public async Task Names_in_any_script_are_taken(string name)
    {
        await using var client = await WireClient.HelloAsync(fixture.Realtime, "36", name);
        // Six hex digits from a new GUID keep the room's name from meeting one already taken on
        // the shared server.
        await client.SendAsync(CreateQuickPlay(name + " " + Guid.NewGuid().ToString("N")[..6]));
        Assert.Equal([name], (await client.ExpectAsync<JoinedFrame>()).Players);
    }

    /// <summary>
    /// Refused are empty text, empty parts between dots, letters, an exponent, a digit outside
    /// ASCII and a run of 17 digits. The hello is sent by hand because either answer may be the
    /// right one.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("beta", false)]
    [InlineData("1..2", false)]
    [InlineData(".1", false)]
    [InlineData("1.", false)]
    [InlineData("1.0a", false)]
    [InlineData("1e3", false)]
    [InlineData("\u0661", false)]
    [InlineData("12345678901234567", false)]
    [InlineData("1", true)]
    [InlineData("1.0", true)]
    [InlineData("10.2.33", true)]
    public async Task A_version_must_be_digits_and_dots(string version, bool taken)
    {
        await using var client = await WireClient.ConnectAsync(fixture.Realtime);
        await client.SendAsync(new HelloFrame(version, "Ann"));
        var answer = await client.ReceiveAsync();
        Assert.IsType(taken ? typeof(WelcomeFrame) : typeof(ErrorFrame), answer);
    }
}

/// <summary>
/// Counts the lobby grains alive in a server of its own, where lobbies made by other tests cannot
/// disturb the number.
/// </summary>
public class LobbyLifetimeTests
{
    /// <summary>
    /// Asks Orleans' management grain for activation counts and adds up the entries whose type name
    /// contains LobbyGrain; with none active the sum is 0.
    /// </summary>
    static async Task<int> LobbiesActiveAsync(IGrainFactory grains)
    {
        var statistics = await grains.GetGrain<IManagementGrain>(0).GetSimpleGrainStatistics();
        return statistics.Where(s => s.GrainType.Contains(nameof(Rooms.LobbyGrain))).Sum(s => s.ActivationCount);
    }

    [Fact]
    public async Task A_lobby_nobody_watches_or_uses_goes_and_one_in_use_stays()
    {
        await using var server = await TestServer.StartAsync();
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        await using var host = await WireClient.HelloAsync(server.Realtime, "40", "Ann");
        await host.SendAsync(CreateQuickPlay("Test Match 40"));
        await host.ExpectAsync<JoinedFrame>();

        // Passers-by with versions of their own: a search that finds nothing, a look at the lobby, then gone.
        for (var n = 0; n < 30; n++)
        {
            await using var passer = await WireClient.HelloAsync(server.Realtime, $"41.{n}");
            await passer.SendAsync(new JoinRandomFrame(QuickPlay()));
            await passer.ExpectAsync<JoinRandomFailedFrame>();
            await passer.SendAsync(new LobbyFrame());
            await passer.ExpectAsync<RoomsFrame>();
        }

        var active = await LobbiesActiveAsync(grains);
        // Polls for up to about ten seconds, since idle lobbies go in their own time. A count of 0
        // ends the loop too and then fails the assertion, which catches the used lobby going with
        // the rest.
        for (var poll = 0; poll < 100 && active > 1; poll++)
        {
            await Task.Delay(100);
            active = await LobbiesActiveAsync(grains);
        }
        Assert.Equal(1, active);

        // The count alone does not tell which lobby is left; finding Ann's room by a search in
        // version 40 does.
        await using var guest = await WireClient.HelloAsync(server.Realtime, "40", "Bob");
        await guest.SendAsync(new JoinRandomFrame(QuickPlay()));
        Assert.Equal("Test Match 40", (await guest.ExpectAsync<JoinedFrame>()).Room);
    }
}
