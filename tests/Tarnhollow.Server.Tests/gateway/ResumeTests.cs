/*
 * Exercises how a lost seat is held, taken back or given up. OpenAsync seats Ann and Bob and plays
 * the opening as far as the enemy teams; a test then takes the start with ExpectStartAsync, ends
 * one socket and watches what the other side hears. Cut leaves the seat held for a number of
 * seconds, while DisposeAsync gives it up at once. A new socket claims the seat with the match and
 * token from the JoinedFrame kept in Seat, and ExpectResumedAsync reads the answer with its
 * history. Each test starts its own server, so a quick play search meets just the room opened
 * there.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Tests.Match;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>A dropped socket's seat, kept and taken back, through a real server on a clock the test moves.</summary>
public class ResumeTests
{
    /// <summary>
    /// The joined frame is kept beside the client because its Match and Resume values are still
    /// needed once that client's socket is gone.
    /// </summary>
    sealed record Seat(WireClient Client, JoinedFrame Joined);

    // Two members through the opening to the board, each with the joined frame that gave it its resume token.
    static async Task<(Seat ann, Seat bob)> OpenAsync(Uri realtime, string room, string? annToken = null, string? bobToken = null)
    {
        // Ann creates the room and so has side 0, Bob side 1. Without tokens both are guests. The
        // start is left unread for the caller, who also has to dispose both clients.
        var ann = await HelloAsync(realtime, "Ann", annToken);
        await ann.SendAsync(CreateQuickPlay(room));
        var annJoined = await ann.ExpectAsync<JoinedFrame>();
        var bob = await HelloAsync(realtime, "Bob", bobToken);
        await bob.SendAsync(new JoinRandomFrame(QuickPlay()));
        var bobJoined = await bob.ExpectAsync<JoinedFrame>();
        foreach (var (client, heroes, name) in new[] { (ann, MatchDriver.HeroesA, "Ann"), (bob, MatchDriver.HeroesB, "Bob") })
            await client.SendAsync(new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(heroes, name)));
        foreach (var (client, heroes) in new[] { (ann, MatchDriver.HeroesA), (bob, MatchDriver.HeroesB) })
        {
            await client.ExpectEventAsync(EventCode.OpponentName);
            await client.SendAsync(new RaiseFrame(EventCode.Formation, [1, heroes]));
        }
        foreach (var client in new[] { ann, bob }) await client.ExpectEventAsync(EventCode.EnemyTeam);
        return (new Seat(ann, annJoined), new Seat(bob, bobJoined));
    }

    /// <summary>
    /// A null token makes the client a guest; otherwise the token ties the socket to a logged-in
    /// session, which a later resume is checked against.
    /// </summary>
    static async Task<WireClient> HelloAsync(Uri realtime, string name, string? token)
    {
        var client = await WireClient.ConnectAsync(realtime);
        await client.SendAsync(new HelloFrame("1", name, token));
        await client.ExpectAsync<WelcomeFrame>();
        return client;
    }

    // The resumed frame and the log its history frames make.
    static async Task<(ResumedFrame Resumed, RoomLog History)> ExpectResumedAsync(WireClient client)
    {
        // Parts tells how many history frames follow. They are taken with ReceiveAsync and a type
        // check, so another frame in between fails the test, and they must be numbered in order
        // from 1: three parts give 1, 2, 3.
        var resumed = await client.ExpectAsync<ResumedFrame>();
        var parts = new List<HistoryFrame>();
        for (var i = 0; i < resumed.Parts; i++) parts.Add(Assert.IsType<HistoryFrame>(await client.ReceiveAsync()));
        Assert.Equal(Enumerable.Range(1, resumed.Parts), parts.Select(p => p.Part));
        return (resumed, ResumeHistory.Decode(parts));
    }

    [Fact]
    public async Task A_cut_mover_comes_back_within_the_window_with_what_it_missed_and_plays_on_live()
    {
        var clock = new VirtualClock();
        // The window is set to 40 seconds so that it outlasts the 31 by which the turn is run out
        // below; the default of 20 would end the match first.
        await using var server = await TestServer.StartAsync(null, clock, null, null, "--Rooms:ResumeSeconds", "40");
        var (ann, bob) = await OpenAsync(server.Realtime, "Test Match 71");
        await using (ann.Client)
        await using (bob.Client)
        {
            // The starter can be either side, so the roles are taken from the start event rather
            // than fixed to Ann or Bob.
            var starter = await SocketMatchTests.ExpectStartAsync(ann.Client, bob.Client);
            var (mover, other) = starter == 0 ? (ann, bob) : (bob, ann);
            await mover.Client.SendAsync(new RaiseFrame(EventCode.SwapRequest, [3, 2, 3, 3]));
            // Hearing the swap on both sides proves that the room has handled the request before
            // the cut, so it must turn up in the history.
            foreach (var client in new[] { mover.Client, other.Client }) await client.ExpectEventAsync(EventCode.PerformSwap);

            // Mid-turn the mover's network drops: the other is told, and the turn's watch goes on without it.
            mover.Client.Cut();
            Assert.Equal(40, (await other.Client.ExpectEventAsync(EventCode.OpponentAway)).Data![0]);
            // 31 seconds run out the turn but stay inside the window of 40. The 1 tells the other
            // side that the turn is now its own; the absent mover's copy carries 0 and is looked
            // for in the history.
            clock.Advance(31);
            Assert.Equal(1, (await other.Client.ExpectEventAsync(EventCode.TurnHandedOver)).Data![0]);

            // The name is read from the mover's own joined frame. The index holds for either side:
            // Ann's place is 0 from the moment she creates the room, and Bob's frame lists both
            // players.
            await using var back = await HelloAsync(server.Realtime, mover.Joined.Players[starter], null);
            await back.SendAsync(new ResumeFrame(mover.Joined.Match!, mover.Joined.Resume!));
            var (resumed, history) = await ExpectResumedAsync(back);
            Assert.Equal(starter, resumed.You);
            Assert.Equal(mover.Joined.Match, resumed.Match);
            // A resume hands out a new token, so a further drop would need this one and not the
            // token from the join.
            Assert.NotEqual(mover.Joined.Resume, resumed.Resume);
            await other.Client.ExpectEventAsync(EventCode.OpponentBack);

            // The history is the side's own, without the seed, and holds what came while it was away.
            Assert.Equal(0, history.Seed);
            Assert.All(history.Entries, e => Assert.Equal(starter, e.Side));
            Assert.Contains(history.Entries, e => e is { Kind: RoomLogKind.In, Code: EventCode.SwapRequest });
            // FindIndex gives -1 when there is no such entry. Being above 0 also demands that
            // something was logged before the drop.
            var away = Array.FindIndex(history.Entries, e => e.Kind == RoomLogKind.Away);
            Assert.True(away > 0);
            Assert.Contains(history.Entries[away..], e => e is { Kind: RoomLogKind.Out, Code: EventCode.TurnHandedOver } && (int)e.Data![0] == 0);
            // The return is itself logged before the history is sent, which makes Back the last
            // entry.
            Assert.Equal(RoomLogKind.Back, history.Entries[^1].Kind);

            // Live again: the other's turn runs out and the returned side hears it; its own events reach the room.
            clock.Advance(31);
            // The clock now stands 62 seconds after the cut, past the 40 of the window. That a
            // turn event comes shows that the return ended the countdown on the seat.
            Assert.Equal(1, (await back.ExpectEventAsync(EventCode.TurnHandedOver)).Data![0]);
            await back.SendAsync(new RaiseFrame(EventCode.SwapRequest, [0, 0, 0, 1]));
            Assert.Equal([0, 0, 0, 1], (await other.Client.ExpectEventAsync(EventCode.PerformSwap)).Data!.Cast<int>());
        }
    }

    [Fact]
    public async Task One_away_past_the_window_loses_with_65_2_and_its_token_no_longer_takes_the_seat()
    {
        var clock = new VirtualClock();
        await using var server = await TestServer.StartAsync(null, clock);
        var (ann, bob) = await OpenAsync(server.Realtime, "Test Match 72");
        await using (ann.Client)
        await using (bob.Client)
        {
            await SocketMatchTests.ExpectStartAsync(ann.Client, bob.Client);
            bob.Client.Cut();
            // No setting is passed here, so this is the default window, sent to the waiting side
            // in seconds.
            Assert.Equal(20, (await ann.Client.ExpectEventAsync(EventCode.OpponentAway)).Data![0]);

            // One second past the window of 20, yet short of the 31 used to run out a turn, so it
            // is the absence that ends the match.
            clock.Advance(21);
            Assert.Equal(MatchResult.OpponentLeft, (await ann.Client.ExpectEventAsync(EventCode.Result)).Data![0]);

            // Match and token are the right ones and Bob was a guest before too, so lateness alone
            // is left to explain the refusal.
            await using var late = await HelloAsync(server.Realtime, "Bob", null);
            await late.SendAsync(new ResumeFrame(bob.Joined.Match!, bob.Joined.Resume!));
            Assert.IsType<ResumeFailedFrame>(await late.ExpectAsync<ResumeFailedFrame>());
        }
    }

    [Fact]
    public async Task A_closed_socket_is_a_leave_and_keeps_no_seat()
    {
        await using var server = await TestServer.StartAsync();
        var (ann, bob) = await OpenAsync(server.Realtime, "Test Match 73");
        await using (ann.Client)
        {
            await SocketMatchTests.ExpectStartAsync(ann.Client, bob.Client);
            // Disposal closes the socket properly, unlike Cut. No clock has to be moved, since no
            // window is opened.
            await bob.Client.DisposeAsync();
            // Takes the next event of whatever code, so an OpponentAway sent ahead of the result
            // would fail the check.
            var first = await ann.Client.ExpectAsync<EventFrame>();
            Assert.Equal((EventCode.Result, MatchResult.OpponentLeft), (first.Code, (int)first.Data![0]));
        }
    }

    [Fact]
    public async Task A_token_is_refused_from_another_session_and_when_used_a_second_time()
    {
        await using var server = await TestServer.StartAsync();
        var annSession = await DecidedResultTests.LoginAsync(server.Http, "ann");
        var eveSession = await DecidedResultTests.LoginAsync(server.Http, "eve");
        var (ann, bob) = await OpenAsync(server.Realtime, "Test Match 74", annSession, await DecidedResultTests.LoginAsync(server.Http, "bob"));
        await using (bob.Client)
        {
            await SocketMatchTests.ExpectStartAsync(ann.Client, bob.Client);
            ann.Client.Cut();
            // Waiting for this makes sure the server has noticed the drop before anyone claims the
            // seat.
            await bob.Client.ExpectEventAsync(EventCode.OpponentAway);
            var token = new ResumeFrame(ann.Joined.Match!, ann.Joined.Resume!);

            // Another player's session, and a guest, holding Ann's token.
            foreach (var session in new[] { eveSession, null })
            {
                // Name, match and token are all right and just the session differs, which the
                // reason must say. Neither attempt may use up the token, since Ann resumes with it
                // next.
                await using var thief = await HelloAsync(server.Realtime, "Ann", session);
                await thief.SendAsync(token);
                Assert.Contains("another session", (await thief.ExpectAsync<ResumeFailedFrame>()).Reason);
            }

            // Ann's own session takes the seat back; the token is spent by that.
            await using var back = await HelloAsync(server.Realtime, "Ann", annSession);
            await back.SendAsync(token);
            var (resumed, _) = await ExpectResumedAsync(back);
            Assert.Equal(0, resumed.You);
            // The session is the right one this time, so the refusal can come from the spent token
            // alone.
            await using var again = await HelloAsync(server.Realtime, "Ann", annSession);
            await again.SendAsync(token);
            Assert.Contains("used", (await again.ExpectAsync<ResumeFailedFrame>()).Reason);

            // A made-up room and a member's resume are refused too, and change nothing for the seat.
            await again.SendAsync(new ResumeFrame(Guid.NewGuid().ToString("N"), resumed.Resume));
            Assert.Equal("no such room", (await again.ExpectAsync<ResumeFailedFrame>()).Reason);
            // This socket already holds the seat, so it gets a plain ErrorFrame instead of a
            // ResumeFailedFrame, even with the current token.
            await back.SendAsync(new ResumeFrame(resumed.Match, resumed.Resume));
            Assert.Equal("already in a room", (await back.ExpectAsync<ErrorFrame>()).Reason);
        }
    }
}
