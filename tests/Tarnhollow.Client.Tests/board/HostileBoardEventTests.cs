/*
 * Sends events that are valid in form but come at a bad moment: before the board is built, during
 * the opening drop, or after the connection is lost. Each test builds an online board without a
 * layout, so its tiles can only come from a BoardFeed event, and then advances time between
 * events. The tests check that the ill-timed event left no lasting trace and, where the match
 * continues, that the next step still works.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

/// <summary>Badly timed events from a server we do not control: each is refused or handled, and the match goes on.</summary>
public class HostileBoardEventTests
{
    /// <summary>
    /// Alternates 1 and 0 within each group of six and starts the next group the other way round:
    /// indices 0 to 5 give 1 0 1 0 1 0, and 6 to 11 give 0 1 0 1 0 1. Taken as columns of six, that
    /// is a checkerboard without a match.
    /// </summary>
    static int[] Feed(int length) => [.. Enumerable.Range(0, length).Select(i => (i / 6 + i) % 2 == 0 ? 1 : 0)];

    static object[] BoardFeed() => [Feed(42), Enumerable.Range(0, 48).Select(i => i % 5).ToArray()];

    // The server sends a colour for every refill; plenty queued lets any cascade finish.
    static void FeedEveryColumn(BoardFixture board)
    {
        // Forty colours for each of the seven columns. The remainder by 5 keeps the colours within
        // 0 to 4, so columns 5 and 6 get colours 0 and 1.
        var columns = Enumerable.Range(0, 7).SelectMany(x => Enumerable.Repeat(x, 40)).ToArray();
        board.Game.Receive(EventCode.RefillColours, new object[] { columns.Select(c => c % 5).ToArray(), columns });
    }

    [Fact]
    public void Event_62_before_the_board_is_refused_and_the_first_turn_then_plays()
    {
        using var board = new BoardFixture(online: true, practice: false);
        Assert.True(board.Grid.swapTurnMode);

        board.Game.Receive(EventCode.MovesUsedUp, null);
        board.Game.RunFor(1);
        Assert.False(board.Grid.isFilling);
        Assert.False(board.Pvp.returnFillStatus);
        Assert.Contains(board.Game.Log, l => l is (LogLevel.Warning, "Match event 62 refused: the board is not built"));

        board.Game.Receive(EventCode.BoardFeed, BoardFeed());
        board.Game.RunFor(3);
        var timer = board.Pvp.currentTimer;
        board.Game.RunFor(2.5);
        // A timer that has moved shows that the refused event did not leave the turn waiting for a
        // fill that never started.
        Assert.True(board.Pvp.currentTimer < timer, "the first turn's timer stands still");

        // Taken before the swap, so the checks below follow the tile objects themselves and not
        // just their colours.
        var (a, b) = (board[2, 3], board[3, 3]);
        board.Game.Receive(EventCode.PerformSwap, new object[] { 2, 3, 3, 3 });
        board.Game.RunFor(0.5);
        Assert.Same(a, board[3, 3]);
        Assert.Same(b, board[2, 3]);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Three moments in the opening drop, in seconds after the first frame that follows the feed.
    /// </summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(0.3)]
    [InlineData(0.55)]
    public void A_swap_onto_tiles_still_dropping_ends_their_drop_and_the_next_resolution_finishes(double after)
    {
        using var board = new BoardFixture(online: true, practice: false);
        board.Game.Receive(EventCode.BoardFeed, BoardFeed());
        board.Game.Frames(1);
        board.Game.RunFor(after);
        var (a, b) = (board[3, 5], board[3, 4]);
        // Guards the test itself: if both tiles had already landed, the rest would pass without
        // testing an interrupted drop.
        Assert.True(a.GetMovable!.doingFill || b.GetMovable!.doingFill, "the swap should land mid-drop");

        board.Game.Receive(EventCode.PerformSwap, new object[] { 3, 5, 3, 4 });
        board.Game.RunFor(3);

        Assert.Same(a, board[3, 4]);
        Assert.Same(b, board[3, 5]);
        // A swapped tile left in this list would still count as falling, and the resolution
        // started below could wait for it forever.
        Assert.Empty(board.Grid._fillingList);
        Assert.All(board.Grid.tiles.Cast<S_Tile>(), t => Assert.True(t.GameObject.ActiveSelf && !t.GetMovable!.isMoving));
        // The colours go in before MovesUsedUp starts the resolution, so its refills find them
        // queued.
        FeedEveryColumn(board);
        board.Game.Receive(EventCode.MovesUsedUp, null);
        board.Game.RunFor(20);
        Assert.Null(board.Grid.fillRoutine);
        Assert.False(board.Grid.isFilling);
        Assert.False(board.Pvp.returnFillStatus);
        board.AssertConsistent();
    }

    [Fact]
    public void After_a_lost_connection_nothing_of_the_match_is_received()
    {
        using var board = new BoardFixture(online: true, practice: false);
        board.Game.Receive(EventCode.LostConnection, null);
        // Sent once directly after the loss and again a second later, so both an immediate and a
        // delayed delivery are covered.
        board.Game.Receive(EventCode.BoardFeed, BoardFeed());
        board.Game.RunFor(1);
        board.Game.Receive(EventCode.BoardFeed, BoardFeed());
        board.Game.Receive(EventCode.RefillColours, new object[] { new[] { 1 }, new[] { 1 } });
        board.Game.RunFor(1);

        Assert.False(board.Grid._gridStarted);
        Assert.All(board.Grid.receivedColorServer, q => Assert.Empty(q.serverColor));
        Assert.False(board.World.Realtime.InRoom);
        Assert.Single(board.Game.Log, l => l.Text.Contains("connection was lost"));
    }

    [Fact]
    public void After_a_lost_connection_mid_match_no_swap_or_refill_arrives()
    {
        using var board = new BoardFixture(online: true, practice: false);
        board.Game.Receive(EventCode.BoardFeed, BoardFeed());
        board.Game.RunFor(3);
        var before = board.Picture();

        board.Game.Receive(EventCode.LostConnection, null);
        board.Game.Receive(EventCode.PerformSwap, new object[] { 2, 3, 3, 3 });
        board.Game.RunFor(0.5);
        board.Game.Receive(EventCode.RefillColours, new object[] { new[] { 1 }, new[] { 1 } });
        board.Game.RunFor(0.5);

        Assert.Equal(before, board.Picture());
        // The feed queued six colours for column 1; had the late refill been accepted, there would
        // be seven.
        Assert.Equal(6, board.Grid.receivedColorServer[1].serverColor.Count);
    }
}
