/*
 * Exercises swaps from three sides: pointer drags, server events and direct SwapTiles calls. In
 * practice a drag swaps at once and sends nothing; online it only sends a request, and the tiles
 * change places when PerformSwap arrives. Tests hold on to the tile objects, or compare Picture
 * before and after, so they can tell a real exchange from an unchanged board. Time must run after
 * a drag or event before positions are compared.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

public class SwapTests
{
    /// <summary>
    /// Projects the tile's current world position through a camera created for this call, so the
    /// result goes stale once the tile moves.
    /// </summary>
    static Vector2 ScreenOf(BoardFixture board, int x, int y)
    {
        var camera = board.World.Create("Camera").AddComponent<Camera>();
        return camera.WorldToScreen(board[x, y].GameObject.Position);
    }

    /// <summary>Drags with the pointer from one cell to another, as a player would, a few frames each step.</summary>
    static void Drag(BoardFixture board, (int x, int y) from, (int x, int y) to)
    {
        // Both points are taken before the pointer goes down, because the drag itself may move the
        // tiles they are read from.
        var a = ScreenOf(board, from.x, from.y);
        var b = ScreenOf(board, to.x, to.y);
        var pointer = board.World.Pointer;
        pointer.QueueMove(a);
        pointer.QueueDown(a);
        board.Game.Frames(1);
        for (var i = 1; i <= 4; i++)
        {
            // Each step covers a quarter of the way and gets its own frame, so the board sees a
            // moving pointer and not one jump.
            pointer.QueueMove(Vector2.Lerp(a, b, i / 4f));
            board.Game.Frames(1);
        }
        pointer.QueueUp(b);
        board.Game.Frames(1);
    }

    [Fact]
    public void A_practice_drag_swaps_at_once_even_without_a_match()
    {
        using var board = new BoardFixture(Boards.With());
        var (left, right) = (board[2, 3], board[3, 3]);
        var swaps = 0;
        board.Grid.OnTileSwapEnd += (_, _) => swaps++;

        Drag(board, (2, 3), (3, 3));
        board.Game.RunFor(0.5);

        Assert.Same(right, board[2, 3]);
        Assert.Same(left, board[3, 3]);
        // The swap has to move the object on screen as well as the entry in the grid.
        Assert.Equal(board.Grid.GetWorldPosition(3, 3), new Vector2(left.GameObject.Position.X, left.GameObject.Position.Y));
        Assert.Equal(1, swaps);
        Assert.Empty(board.Sent);
    }

    [Fact]
    public void A_diagonal_drag_does_not_swap()
    {
        using var board = new BoardFixture(Boards.With());
        var before = board.Picture();
        Drag(board, (2, 3), (3, 4));
        board.Game.RunFor(0.5);
        Assert.Equal(before, board.Picture());
    }

    [Fact]
    public void Online_a_drag_asks_the_server_once_and_the_answer_swaps()
    {
        using var board = new BoardFixture(Boards.With(), online: true, practice: false);
        board.Pvp.currentTimer = 17;
        var (left, right) = (board[2, 3], board[3, 3]);

        Drag(board, (2, 3), (3, 3));
        // The first request is still unanswered, so this second drag must send nothing; that is
        // why a single SwapRequest is expected below.
        Drag(board, (4, 3), (5, 3));
        board.Game.RunFor(0.5);

        Assert.Same(left, board[2, 3]);
        // The request carries from x, from y, to x, to y, and is followed by the seconds left on
        // the timer.
        Assert.Equal([(EventCode.SwapRequest, "2 3 3 3"), (EventCode.SecondsLeft, "17")],
            board.Sent.Select(s => (s.Code, string.Join(" ", s.Content!.Cast<int>()))));

        board.Game.Receive(EventCode.PerformSwap, new object[] { 2, 3, 3, 3 });
        board.Game.RunFor(0.5);
        Assert.Same(right, board[2, 3]);
        Assert.Same(left, board[3, 3]);
        Assert.Equal(EventCode.SwapDone, board.Sent[^1].Code);
        Assert.False(board.Grid.awaitTillTilesMoved);
    }

    /// <summary>
    /// In turn: too few numbers, a row above 5, a negative column, a text, a nested array, no array
    /// at all, and null.
    /// </summary>
    public static TheoryData<object?> BadSwaps() => new()
    {
        new object[] { 2, 3, 3 },
        new object[] { 2, 3, 3, 9 },
        new object[] { -1, 0, 0, 0 },
        new object[] { "2", 3, 3, 3 },
        new object[] { 2, 3, new[] { 3 }, 3 },
        7,
        null,
    };

    [Theory]
    [MemberData(nameof(BadSwaps))]
    public void A_bad_swap_event_is_refused_and_changes_nothing(object? content)
    {
        using var board = new BoardFixture(Boards.With(), online: true, practice: false);
        var before = board.Picture();
        board.Game.Receive(EventCode.PerformSwap, content);
        // The same content goes to a second handler, so each row must be malformed for both
        // events. Refusal has to be a logged warning, not an error.
        board.Game.Receive(EventCode.RemotePress, content);
        board.Game.RunFor(0.5);

        Assert.Equal(before, board.Picture());
        Assert.Contains(board.Game.Log, l => l.Level == LogLevel.Warning);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
        board.AssertConsistent();
    }

    [Fact]
    public void While_resolving_a_drag_is_nudged_back_and_blocks_swaps_until_the_nudge_ends()
    {
        using var board = new BoardFixture(Boards.With());
        // Marks the board as busy resolving, which turns the drag into a nudge out and back
        // instead of a swap.
        board.Grid.isFilling = true;
        var (left, right) = (board[2, 3], board[3, 3]);
        var home = left.GameObject.Position;

        Drag(board, (2, 3), (3, 3));
        Assert.False(board.Grid.gridInteractable);
        // These two tiles have no part in the nudge, yet their swap is refused too: the block
        // covers the whole grid, and x stays 4.
        board.Grid.SwapTiles(board[4, 4], board[5, 4]);
        Assert.Equal(TileType.NORMAL, board[4, 4].type);
        Assert.Equal(4, board[4, 4].x);

        // Two fill times cover the way out and the way back, and 0.1 s is margin. The tile must
        // then rest exactly where it started.
        board.Game.RunFor(2 * board.Grid._fillTime + 0.1);
        Assert.True(board.Grid.gridInteractable);
        Assert.Same(left, board[2, 3]);
        Assert.Same(right, board[3, 3]);
        Assert.Equal(home, left.GameObject.Position);
    }

    [Fact]
    public void A_swap_of_an_unmovable_tile_changes_nothing()
    {
        // The hole at (3,3) is an empty tile, which is not movable, so one such partner is enough
        // to stop the swap.
        using var board = new BoardFixture(Boards.With("3,3=."));
        var before = board.Picture();
        board.Grid.SwapTiles(board[2, 3], board[3, 3]);
        Assert.Equal(before, board.Picture());
    }
}
