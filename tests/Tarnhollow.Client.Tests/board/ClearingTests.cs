/*
 * Checks what a single clearing step does, mostly by calling ClearAllValidMatches or ClearTile
 * directly instead of running a whole cascade. Effects on the grid, the special tiles and the
 * combo counter are read straight after the call, while units, charges and the published tally
 * need frames to run first. The online cases also read the ColourReport events, whose content is
 * the colour counts, the number of tiles and their columns.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

public class ClearingTests
{
    /// <summary>
    /// The size of the whole match decides, not its shape: three leave nothing, four a bomb, and
    /// five or seven in a row a rainbow, as does the last case, an L made of a row of three and two
    /// tiles above its corner.
    /// </summary>
    [Theory]
    [InlineData(TileType.EMPTY, "0,0=R", "1,0=R", "2,0=R")]
    [InlineData(TileType.CLEAR_BOMB, "0,0=R", "1,0=R", "2,0=R", "3,0=R")]
    [InlineData(TileType.CLEAR_COLOR, "0,0=R", "1,0=R", "2,0=R", "3,0=R", "4,0=R")]
    [InlineData(TileType.CLEAR_COLOR, "0,0=R", "1,0=R", "2,0=R", "3,0=R", "4,0=R", "5,0=R", "6,0=R")]
    [InlineData(TileType.CLEAR_COLOR, "0,5=R", "1,5=R", "2,5=R", "0,4=R", "0,3=R")]
    public void A_match_of_four_leaves_a_bomb_and_of_five_or_more_a_rainbow(TileType made, params string[] cells)
    {
        using var board = new BoardFixture(Boards.With(cells));
        Assert.True(board.Grid.ClearAllValidMatches());

        var specials = board.Grid.tiles.Cast<S_Tile>().Where(t => t.type is TileType.CLEAR_BOMB or TileType.CLEAR_COLOR).ToList();
        if (made == TileType.EMPTY) Assert.Empty(specials);
        else
        {
            var special = Assert.Single(specials);
            Assert.Equal(made, special.type);
            Assert.Equal(ColorType.RED, special.GetColored!.Color);
        }
        // The special takes one cell of the match, so a row of four leaves three empty cells and a
        // row of seven leaves six.
        Assert.Equal(cells.Length - specials.Count, board.Grid.tiles.Cast<S_Tile>().Count(t => t.type == TileType.EMPTY));
        // A pass that cleared something sets this wait before the next drop; one that cleared
        // nothing sets it to 0.
        Assert.Equal(1.25f, board.Grid._tillNextDropDelay);
    }

    [Fact]
    public void While_detonating_leftovers_no_special_tile_is_made()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R", "3,0=R", "4,0=R"));
        board.Grid.clearState = true;
        board.Grid.ClearAllValidMatches();
        // The same row would otherwise leave four empty cells and a rainbow; with clearState set
        // all five are emptied.
        Assert.Equal(5, board.Grid.tiles.Cast<S_Tile>().Count(t => t.type == TileType.EMPTY));
    }

    [Fact]
    public void A_pass_that_clears_nothing_says_so_and_waits_no_longer()
    {
        using var board = new BoardFixture(Boards.With());
        Assert.False(board.Grid.ClearAllValidMatches());
        Assert.Equal(0f, board.Grid._tillNextDropDelay);
    }

    [Theory]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(3, 1)]
    public void Online_the_special_goes_in_the_middle_and_the_refill_is_reported(int length, int offset)
    {
        // The run starts at column 1, so an offset of 2 means column 3: the exact middle of five
        // tiles (1 to 5) and the right one of the middle two of four (1 to 4). With three tiles no
        // special is made and its check is skipped.
        var cells = Enumerable.Range(1, length).Select(x => $"{x},3=Y").ToArray();
        using var board = new BoardFixture(Boards.With(cells), online: true, practice: false);
        board.Grid.ClearAllValidMatches();

        if (length > 3) Assert.NotEqual(TileType.EMPTY, board[1 + offset, 3].type);
        var report = Assert.Single(board.SentWith(EventCode.ColourReport)).Content!;
        // The cell that receives the special counts as cleared too: a row of four reports 4 tiles
        // and columns 1 to 4.
        Assert.Equal(length, report[1]);
        Assert.Equal(Enumerable.Range(1, length), (int[])report[2]);
        // Counted before the clear, in the order red, green, blue, yellow, purple.
        var greens = board.Grid.tiles.Cast<S_Tile>().Count(t => t.GetColored?.Color == ColorType.GREEN);
        // Counting after the clear still gives the earlier numbers, because only yellow tiles were
        // matched. For a row of four the expected counts are 0, 19, 19, 4, 0, which add up to the
        // 42 cells.
        var blues = board.Grid.tiles.Cast<S_Tile>().Count(t => t.GetColored?.Color == ColorType.BLUE);
        Assert.Equal([0, greens, blues, length, 0], (int[])report[0]);
    }

    [Fact]
    public void A_bomb_in_a_corner_blasts_two_neighbours_and_reports_three()
    {
        using var board = new BoardFixture(Boards.With("0,0=r"), online: true, practice: false);
        board.Grid.ClearTile(0, 0, false, false, false, false);

        // The blast reaches the cells beside, above and below, not the diagonal ones, so from the
        // corner it takes (1, 0) and (0, 1) and leaves (1, 1).
        Assert.Equal([TileType.EMPTY, TileType.EMPTY, TileType.EMPTY], new[] { board[0, 0].type, board[1, 0].type, board[0, 1].type });
        Assert.Equal(TileType.NORMAL, board[1, 1].type);
        var report = board.SentWith(EventCode.ColourReport).Last().Content!;
        Assert.Equal(3, report[1]);
        // Two of the three tiles stand in column 0, the bomb and the one below it, so a column is
        // repeated once for each tile it lost.
        Assert.Equal([0, 1, 0], (int[])report[2]);
        Assert.Equal(1, board.Grid.ComboMatchCounter);
    }

    [Fact]
    public void A_bomb_next_to_a_bomb_sets_it_off_in_turn()
    {
        using var board = new BoardFixture(Boards.With("3,3=r", "4,3=b"));
        board.Grid.ClearTile(3, 3, false, false, false, false);
        // The two crosses together, without (3, 3) itself. The cells at x = 5 and at (4, 2) and
        // (4, 4) are beyond the first bomb's reach, so they prove that the second went off; each
        // bomb adds one to the combo.
        foreach (var (x, y) in new[] { (2, 3), (3, 2), (3, 4), (4, 3), (5, 3), (4, 2), (4, 4) })
            Assert.Equal(TileType.EMPTY, board[x, y].type);
        Assert.Equal(2, board.Grid.ComboMatchCounter);
    }

    [Fact]
    public void A_rigged_tile_rigs_its_whole_match_and_the_units_fly_rigged()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R"));
        // Held from before the clear, because afterwards the cells contain other tiles and the
        // indexer would no longer return these.
        var survivors = new[] { board[0, 0], board[1, 0], board[2, 0] };
        board[1, 0].rigged = true;
        board.Grid.ClearAllValidMatches();

        Assert.All(survivors, t => Assert.True(t.rigged));
        board.Game.RunFor(1.1);
        Assert.Equal(3, board.Units.Count);
        Assert.All(board.Units, u => Assert.True(u.Rigged));
        Assert.Equal([ColorType.RED, ColorType.RED, ColorType.RED], board.Charges);
    }

    [Fact]
    public void Cleared_tiles_are_tallied_once_a_frame_then_the_tally_starts_over()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R", "4,4=Y", "5,4=Y", "6,4=Y"));
        var published = new List<(int red, int yellow, int total, System.Numerics.Vector2 firstYellow)>();
        board.Grid.OnTilesCleared += (_, t) => published.Add((t.red, t.yellow, t.TotalTileCount, t.GetTilePosition(ColorType.YELLOW)));
        board.Grid.ClearAllValidMatches();
        board.Game.Frames(2);

        // Both matches arrive in one entry although two frames ran, so the second frame published
        // nothing. The yellow position is the first cell of its match, (4, 4).
        Assert.Equal([(3, 3, 6, new System.Numerics.Vector2(4, 4))], published);
        Assert.True(board.Grid.clearedTiles.clean);
    }

    [Fact]
    public void Each_match_of_a_pass_raises_the_combo_before_its_tiles_clear()
    {
        using var board = new BoardFixture(Boards.With("0,0=R", "1,0=R", "2,0=R", "4,4=Y", "5,4=Y", "6,4=Y"));
        board.Grid.ClearAllValidMatches();
        board.Game.RunFor(1.1);

        Assert.All(board.Units.Where(u => u.Colour == ColorType.RED), u => Assert.Equal(1, u.Multiplier));
        Assert.All(board.Units.Where(u => u.Colour == ColorType.YELLOW), u => Assert.Equal(2, u.Multiplier));
        // Assert.All passes on an empty list, so this count is what proves that units of both
        // colours really came.
        Assert.Equal(6, board.Units.Count);
    }

    /// <summary>
    /// The counts are given as blue, red, yellow, purple, green. Five twos still count as empty
    /// although they total ten, since the limit applies to each colour alone; a single three is
    /// enough to end it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2, 2, 2 }, true)]
    [InlineData(new[] { 2, 3, 0, 0, 0 }, false)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, true)]
    public void Empty_cleared_means_no_colour_above_two(int[] counts, bool empty)
    {
        var tally = new ClearedTiles { blue = counts[0], red = counts[1], yellow = counts[2], purple = counts[3], green = counts[4] };
        Assert.Equal(empty, tally.EmptyCleared);
        // Zero even where red is 3, since only the counts were set and no position was recorded.
        Assert.Equal(System.Numerics.Vector2.Zero, tally.GetTilePosition(ColorType.RED));
    }

    [Fact]
    public void A_rainbow_is_never_cleared_by_clear_tile()
    {
        using var board = new BoardFixture(Boards.With("2,2=3"));
        Assert.False(board.Grid.ClearTile(2, 2, false, false, false, false));
        // A cell outside the board gives false instead of an index error.
        Assert.False(board.Grid.ClearTile(9, 9, false, false, false, false));
        Assert.Equal(TileType.CLEAR_COLOR, board[2, 2].type);
    }
}
