using Tarnhollow.Client.Board;

namespace Tarnhollow.Client.Tests.Board;

public class CascadeTests
{
    [Fact]
    public void Two_fills_in_a_row_run_one_cascade()
    {
        using var board = new BoardFixture(Boards.With());
        board.Grid.DoFill();
        var first = board.Grid.fillRoutine;
        board.Grid.DoFill();
        Assert.Equal(first, board.Grid.fillRoutine);
        board.Game.RunFor(3);
        Assert.Null(board.Grid.fillRoutine);
        Assert.False(board.Grid.isFilling);
    }

    [Fact]
    public void A_cascade_counts_its_combos_and_ends_after_a_pass_that_clears_nothing()
    {
        // The swap's own match clears first; the refill is forced to make a second match under it, then a third.
        using var board = new BoardFixture(Boards.With("0,5=R", "1,5=R", "2,5=P", "3,5=R"));
        board.Grid._customColorDropList.AddRange([ColorType.YELLOW, ColorType.YELLOW, ColorType.YELLOW]);
        var settled = 0;
        board.Grid.OnFillDone += (_, _) => settled++;

        board.Grid.SwapTiles(board[2, 5], board[3, 5]);
        board.Grid.DoFill();
        board.Game.RunFor(12);

        Assert.Equal(1, settled);
        // The settled board went on to the skill check: with no hero to cast, the phase ended at once.
        Assert.True(board.Pvp.alreadySentPostPhaseEvent);
        // The swap's own match clears with the counter of its pass and no initial-clear mark; the refill's match,
        // in a later pass, with the mark and a counter started again from 1.
        Assert.Equal(3, board.Units.Count(u => u.Colour == ColorType.RED && !u.Initial && u.Multiplier == 1));
        Assert.Equal(3, board.Units.Count(u => u.Colour == ColorType.YELLOW && u.Initial && u.Multiplier == 1));
        Assert.False(board.Grid.isFilling);
        Assert.Equal(0, board.Grid.ComboMatchCounter);
        board.AssertConsistent();
        Assert.DoesNotContain(board.Grid.tiles.Cast<S_Tile>(), t => t.type == TileType.EMPTY);
    }

    [Fact]
    public void Leftover_specials_go_off_when_the_board_settles()
    {
        using var board = new BoardFixture(Boards.With("3,3=r", "5,1=4"));
        board.Grid.DoFill();
        board.Game.RunFor(15);

        Assert.DoesNotContain(board.Grid.tiles.Cast<S_Tile>(), t => t.type is TileType.CLEAR_BOMB or TileType.CLEAR_COLOR);
        Assert.False(board.Grid.clearState);
        board.AssertConsistent();
    }

    // The mark is state both clients must agree on, so it goes as the board settles; only its icon lingers.
    [Fact]
    public void Trap_marks_lift_as_the_board_settles_and_their_icons_a_second_later()
    {
        using var board = new BoardFixture(Boards.With());
        board[1, 1].rigged = true;
        board[1, 1].trapIcon!.SetActive(true);
        board.Grid.DoFill();
        for (var i = 0; i < 600 && board.Grid.fillRoutine != null; i++) board.Game.Frames(1);
        Assert.Null(board.Grid.fillRoutine);
        board.Game.Frames(1);
        Assert.False(board[1, 1].rigged);
        Assert.True(board[1, 1].trapIcon!.ActiveSelf);
        board.Game.RunFor(1.1);
        Assert.False(board[1, 1].trapIcon!.ActiveSelf);
    }
}
