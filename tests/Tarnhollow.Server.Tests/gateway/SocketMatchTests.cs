/*
 * Plays a quick-play match through real sockets, from creating the room to one player leaving.
 * OpenQuickPlayAsync and ExpectStartAsync are also the common start for the room lifetime and
 * two-server tests, and must run in that order, because the second reads the events that follow
 * the last one the first has read. The two server addresses may differ, which lets the players
 * connect through different servers. The caller owns both returned clients and has to dispose
 * them.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Server.Tests.Match;
using Tarnhollow.Server.Tests.Support;
using static Tarnhollow.Server.Tests.Gateway.RoomFrames;

namespace Tarnhollow.Server.Tests.Gateway;

public class SocketMatchTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>Two clients in one quick-play room, through the opening to the board; the first gets side 0.</summary>
    public static async Task<(WireClient ann, WireClient bob)> OpenQuickPlayAsync(Uri annServer, Uri bobServer, string version, string room)
    {
        var ann = await WireClient.HelloAsync(annServer, version, "Ann");
        await ann.SendAsync(CreateQuickPlay(room));
        // Waiting for the join matters: Bob's random join can only succeed once Ann's room exists.
        // It also fixes the sides, 0 for the creator and 1 for the second player.
        Assert.Equal(0, (await ann.ExpectAsync<JoinedFrame>()).You);
        var bob = await WireClient.HelloAsync(bobServer, version, "Bob");
        await bob.SendAsync(new JoinRandomFrame(QuickPlay()));
        Assert.Equal(1, (await bob.ExpectAsync<JoinedFrame>()).You);

        await ann.SendAsync(new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(MatchDriver.HeroesA, "Ann")));
        await bob.SendAsync(new RaiseFrame(EventCode.OwnTeam, MatchDriver.OwnTeam(MatchDriver.HeroesB, "Bob")));
        // A formation is refused until both teams are in. The opponent's name is sent only then,
        // so receiving it tells both clients that they may go on.
        Assert.Equal("Bob", (await ann.ExpectEventAsync(EventCode.OpponentName)).Data![0]);
        Assert.Equal("Ann", (await bob.ExpectEventAsync(EventCode.OpponentName)).Data![0]);

        // The heroes must be the same as in the team sent before, or the formation is refused.
        await ann.SendAsync(new RaiseFrame(EventCode.Formation, [1, MatchDriver.HeroesA]));
        await bob.SendAsync(new RaiseFrame(EventCode.Formation, [2, MatchDriver.HeroesB]));
        Assert.Equal(MatchDriver.HeroesB, (await ann.ExpectEventAsync(EventCode.EnemyTeam)).Data![1]);
        Assert.Equal(MatchDriver.HeroesA, (await bob.ExpectEventAsync(EventCode.EnemyTeam)).Data![1]);
        return (ann, bob);
    }

    /// <summary>Both clients' coin toss and board; the coin tosses add up to one starter and the boards agree.</summary>
    public static async Task<int> ExpectStartAsync(WireClient ann, WireClient bob)
    {
        var tosses = new List<int>();
        var boards = new List<int[]>();
        foreach (var client in new[] { ann, bob })
        {
            // Any event other than a coin toss is recorded as -1, so that the checks below fail
            // rather than a cast.
            tosses.Add((int)(await client.ExpectAsync<EventFrame>() is { Code: EventCode.CoinToss } toss ? toss.Data![0] : -1));
            var board = await client.ExpectAsync<EventFrame>();
            Assert.Equal(EventCode.BoardFeed, board.Code);
            boards.Add((int[])board.Data![0]);
        }
        // Tosses of 0 and 1 pass and make Bob, at index 1, the starter. Two equal tosses give 0 or
        // 2 and fail. A stray -1 beside a 2 would also add up to 1, which is why -1 is ruled out
        // separately.
        Assert.Equal(1, tosses.Sum());
        Assert.DoesNotContain(-1, tosses);
        Assert.Equal(boards[0], boards[1]);
        return tosses.IndexOf(1);
    }

    [Fact]
    public async Task An_opening_and_a_swap_through_the_socket_reach_both_and_a_leaver_hands_the_other_the_match()
    {
        var (ann, bob) = await OpenQuickPlayAsync(fixture.Realtime, fixture.Realtime, "31", "Test Match 31");
        await using (ann)
        await using (bob)
        {
            var starter = await ExpectStartAsync(ann, bob);
            var (mover, other) = starter == 0 ? (ann, bob) : (bob, ann);

            // This swap comes from the player whose turn it is not, so it must not be performed.
            // Both clients are then expected to see the mover's swap, 3, 2, 3, 3.
            await other.SendAsync(new RaiseFrame(EventCode.SwapRequest, [0, 0, 1, 0]));
            await mover.SendAsync(new RaiseFrame(EventCode.SwapRequest, [3, 2, 3, 3]));
            foreach (var client in new[] { mover, other })
                Assert.Equal([3, 2, 3, 3], (await client.ExpectEventAsync(EventCode.PerformSwap)).Data!.Cast<int>());

            // Dropping the socket without a LeaveFrame counts as leaving. The enclosing await
            // using disposes this client a second time, so WireClient has to tolerate that.
            await mover.DisposeAsync();
            var result = await other.ExpectEventAsync(EventCode.Result);
            Assert.Equal(MatchResult.OpponentLeft, result.Data![0]);
        }

        // With both gone the room is gone: its name is free again.
        await using var next = await WireClient.HelloAsync(fixture.Realtime, "31");
        JoinedFrame? joined = null;
        // The server may notice the closed sockets a little later, so a refused create, which the
        // cast turns into null, is tried again up to 50 times.
        for (var attempt = 0; attempt < 50 && joined == null; attempt++)
        {
            await next.SendAsync(CreateQuickPlay("Test Match 31"));
            joined = await next.ReceiveAsync() as JoinedFrame;
        }
        Assert.NotNull(joined);
    }
}
