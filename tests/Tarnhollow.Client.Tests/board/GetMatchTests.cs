using Tarnhollow.Client.Board;

namespace Tarnhollow.Client.Tests.Board;

public class GetMatchTests
{
    static string Cells(List<S_Tile>? match) => match == null ? "none" : string.Join(" ", match.Select(t => $"{t.x},{t.y}"));

    [Theory]
    // A row of four from its leftmost tile: leftmost, then outward to the right.
    [InlineData("1,2", "1,2 2,2 3,2 4,2", "1,2=R", "2,2=R", "3,2=R", "4,2=R")]
    // A row of three from its middle: middle, left, right.
    [InlineData("3,0", "3,0 2,0 4,0", "2,0=R", "3,0=R", "4,0=R")]
    // A column of three from the top with two to the right of the middle: the branch first.
    [InlineData("2,1", "3,2 4,2 2,1 2,2 2,3", "2,1=Y", "2,2=Y", "2,3=Y", "3,2=Y", "4,2=Y")]
    // An L: the row wins, with its branch from the corner tile.
    [InlineData("0,5", "0,4 0,3 0,5 1,5 2,5", "0,5=P", "1,5=P", "2,5=P", "0,4=P", "0,3=P")]
    // Only one branch is ever taken, from the first run tile that has one.
    [InlineData("2,2", "2,1 2,0 2,2 3,2 4,2", "2,2=R", "3,2=R", "4,2=R", "2,1=R", "2,0=R", "4,3=R", "4,4=R")]
    // A branch of one is no branch.
    [InlineData("1,1", "1,1 2,1 3,1", "1,1=R", "2,1=R", "3,1=R", "2,2=R")]
    // Two in a row, and a diagonal, are no match.
    [InlineData("1,1", "none", "1,1=R", "2,1=R", "3,2=R")]
    public void Matches_come_in_the_documented_order(string from, string expected, params string[] cells)
    {
        using var board = new BoardFixture(Boards.With(cells));
        var xy = from.Split(',').Select(int.Parse).ToArray();
        Assert.Equal(expected, Cells(board.Grid.GetMatch(board[xy[0], xy[1]], xy[0], xy[1])));
    }

    [Fact]
    public void A_tile_that_is_not_matchable_breaks_a_run_like_another_colour()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R", "3,0=R"));
        board[2, 0].matchable = false;
        Assert.Null(board.Grid.GetMatch(board[0, 0], 0, 0));
        Assert.Null(board.Grid.GetMatch(board[2, 0], 2, 0));
    }

    [Fact]
    public void In_practice_nothing_matches_while_the_opponents_third_pip_is_lit()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R"));
        var pips = Enumerable.Range(0, 3).Select(i =>
        {
            var pip = board.World.Create($"Pip{i}");
            board.World.Create("Icon", pip).LocalScale = new System.Numerics.Vector3(0.8f);
            return pip;
        }).ToArray();
        board.Pvp.opponentTurnObject = pips;
        Assert.Null(board.Grid.GetMatch(board[0, 0], 0, 0));

        pips[2].Children[0].LocalScale = System.Numerics.Vector3.Zero;
        Assert.NotNull(board.Grid.GetMatch(board[0, 0], 0, 0));
    }
}
