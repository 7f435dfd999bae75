/*
 * Checks where the board's colours come from and how gaps are filled. Online, the opening feed and
 * later refill events go in through Game.Receive, and a frame is run before the grid is read;
 * generatedDrops then holds the next six colours of a column, and receivedColorServer the queue
 * behind them. The fill tests call CheckGridTilesDrop, which moves tiles, before CheckTopRow,
 * which creates them, and let time run so that movements finish.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

public class RefillTests
{
    static int[] Feed(int length, Func<int, int> colour) => [.. Enumerable.Range(0, length).Select(colour)];

    [Fact]
    public void A_feed_of_48_builds_the_board_and_column_6_queues_entries_42_to_47()
    {
        using var board = new BoardFixture(online: true, practice: false);
        // The layout is column * 6 + row, so 42 entries cover 7 columns of 6. The formula
        // alternates along both axes, which leaves no two neighbours alike: entry 20 (column 3,
        // row 2) gives 3 + 20 = 23, odd, so colour 0.
        var initial = Feed(42, i => (i / 6 + i) % 2 == 0 ? 1 : 0);
        var upcoming = Feed(48, i => i % 5);
        board.Game.Receive(EventCode.BoardFeed, new object[] { initial, upcoming });
        board.Game.Frames(1);

        Assert.True(board.Grid._gridStarted);
        Assert.Equal((ColorType)initial[3 * 6 + 2], board[3, 2].GetColored!.Color);
        // The drops use the same layout: column 6, row 5 is entry 41, and 41 % 5 = 1.
        Assert.Equal((ColorType)upcoming[6 * 6 + 5], board.Grid.generatedDrops[6, 5]);
        Assert.Equal(Enumerable.Range(42, 6).Select(i => (ColorType)(i % 5)), board.Grid.receivedColorServer[6].serverColor);
        // The stride of six: column 0's queue holds column 1's upcoming colours.
        Assert.Equal(Enumerable.Range(6, 6).Select(i => (ColorType)(i % 5)), board.Grid.receivedColorServer[0].serverColor);
        board.Game.RunFor(2);
        board.AssertConsistent();
    }

    /// <summary>
    /// Each row pairs a label, shown when the assertion fails, with content that breaks one rule: a
    /// wrong length, a missing array, a wrong element type or a colour above 4.
    /// </summary>
    public static TheoryData<string, object?> BadFeeds() => new()
    {
        { "47 upcoming", new object[] { Feed(42, _ => 0), Feed(47, _ => 0) } },
        { "41 board colours", new object[] { Feed(41, _ => 0), Feed(48, _ => 0) } },
        { "one array", new object[] { Feed(42, _ => 0) } },
        { "a text", new object[] { "board", Feed(48, _ => 0) } },
        { "no array", 50 },
        { "colour 9", new object[] { Feed(42, i => i == 5 ? 9 : 0), Feed(48, _ => 0) } },
    };

    [Theory]
    [MemberData(nameof(BadFeeds))]
    public void A_bad_feed_is_refused_with_a_warning(string what, object? content)
    {
        using var board = new BoardFixture(online: true, practice: false);
        board.Game.Receive(EventCode.BoardFeed, content);
        board.Game.Frames(1);

        Assert.False(board.Grid._gridStarted, what);
        Assert.Contains(board.Game.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Board"));
    }

    [Fact]
    public void Refill_colours_join_their_column_queues_and_bad_ones_change_nothing()
    {
        using var board = new BoardFixture(Boards.With(), online: true, practice: false);
        // The first array holds colours and the second the column for each: 3 and 4 go to column 6
        // in that order, 0 to column 2.
        board.Game.Receive(EventCode.RefillColours, new object[] { new[] { 3, 4, 0 }, new[] { 6, 6, 2 } });
        // Column 7 lies outside 0 to 6, and it refuses the whole event: the good pair before it is
        // not queued either. The next event is refused because its arrays differ in length.
        board.Game.Receive(EventCode.RefillColours, new object[] { new[] { 3, 4 }, new[] { 6, 7 } });
        board.Game.Receive(EventCode.RefillColours, new object[] { new[] { 3 }, new[] { 1, 2 } });
        board.Game.Frames(1);

        Assert.Equal([ColorType.RED, ColorType.YELLOW], board.Grid.receivedColorServer[6].serverColor);
        Assert.Equal([ColorType.BLUE], board.Grid.receivedColorServer[2].serverColor);
        Assert.Empty(board.Grid.receivedColorServer[1].serverColor);
    }

    [Fact]
    public void Online_a_new_tile_takes_the_next_upcoming_colour_and_the_column_moves_up()
    {
        using var board = new BoardFixture(Boards.With("3,5=."), online: true, practice: false);
        // Rows 0 to 5 get colours 0, 1, 2, 3, 4, 0. The new tile takes the first 0 (BLUE), the
        // rest shift one index down, and the queued RED fills row 5, which leaves the queue empty.
        for (var r = 0; r < 6; r++) board.Grid.generatedDrops[3, r] = (ColorType)(r % 5);
        board.Grid.receivedColorServer[3].serverColor.Add(ColorType.RED);

        Assert.True(board.Grid.CheckTopRow());
        board.Game.RunFor(1);

        Assert.Equal(ColorType.BLUE, board[3, 5].GetColored!.Color);
        Assert.Equal([ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW, ColorType.BLUE, ColorType.RED],
            Enumerable.Range(0, 6).Select(r => board.Grid.generatedDrops[3, r]));
        Assert.Empty(board.Grid.receivedColorServer[3].serverColor);
    }

    [Fact]
    public void An_empty_queue_never_reads_past_its_end()
    {
        using var board = new BoardFixture(Boards.With("3,5=."), online: true, practice: false);
        // NULL drops and an empty queue leave no server colour to take, so the tile must still end
        // with one of the five real colours, 0 to 4, and the shortage is logged.
        for (var r = 0; r < 6; r++) board.Grid.generatedDrops[3, r] = ColorType.NULL;

        board.Grid.CheckTopRow();
        board.Game.RunFor(1);

        Assert.InRange((int)board[3, 5].GetColored!.Color, 0, 4);
        Assert.Contains(board.Game.Log, l => l.Text == "Column 3 has no colour queued from the server");
        board.AssertConsistent();
    }

    [Fact]
    public void The_local_choice_on_an_empty_board_is_red()
    {
        using var board = new BoardFixture(Boards.With());
        // Every cell is null, so all five counts tie at 0 and the weights keep their starting
        // order, red first.
        var empty = new S_Tile[7, 6];
        var weights = board.Grid.GridColorReturn(empty);
        Assert.Equal([ColorType.RED, ColorType.BLUE, ColorType.GREEN, ColorType.YELLOW, ColorType.PURPLE], weights.Select(w => w.thisColor));
        Assert.Equal(ColorType.RED, board.Grid.Choose(weights));
    }

    [Fact]
    public void The_rarest_colour_weighs_most_and_equal_counts_keep_their_order()
    {
        // 21 green and 21 blue: the three absent colours tie at 0 and sort red, yellow, purple; red and yellow then
        // take 2.5 × the highest count, the commonest two 0.25 × the lowest (0), and the ties keep their order again.
        using var board = new BoardFixture(Boards.With());
        var weights = board.Grid.GridColorReturn(board.Grid.tiles);
        Assert.Equal([(ColorType.PURPLE, 0f), (ColorType.BLUE, 0f), (ColorType.GREEN, 0f), (ColorType.RED, 52.5f), (ColorType.YELLOW, 52.5f)],
            weights.Select(w => (w.thisColor, w.amount)));
    }

    /// <summary>
    /// The holes sit at the end where new tiles enter: row 5 when inverted, row 0 otherwise. Each
    /// pass shifts the earlier arrivals one cell and adds one tile at the entry row, so three holes
    /// take three passes.
    /// </summary>
    [Theory]
    [InlineData(true, "3,3=.", "3,4=.", "3,5=.")]
    [InlineData(false, "3,0=.", "3,1=.", "3,2=.")]
    public void A_column_missing_three_tiles_needs_three_passes(bool inverted, params string[] holes)
    {
        using var board = new BoardFixture(Boards.With(holes));
        board.Grid.invertedFillActive = inverted;
        var created = 0;
        for (var pass = 1; pass <= 3; pass++)
        {
            board.Grid.CheckGridTilesDrop();
            board.Game.RunFor(0.5);
            Assert.True(board.Grid.CheckTopRow());
            created++;
            board.Game.RunFor(0.5);
        }
        board.Grid.CheckGridTilesDrop();
        Assert.False(board.Grid.CheckTopRow());
        Assert.Equal(3, created);
        board.AssertConsistent();
        Assert.DoesNotContain(board.Grid.tiles.Cast<S_Tile>(), t => t.type == TileType.EMPTY);
    }

    [Fact]
    public void With_inverted_fill_tiles_rise_toward_row_0_and_row_0_never_moves()
    {
        using var board = new BoardFixture(Boards.With("3,1=.", "3,0=R"));
        var top = board[3, 0];
        var below = board[3, 2];
        board.Grid.CheckGridTilesDrop();
        board.Game.RunFor(1);

        Assert.Same(top, board[3, 0]);
        Assert.Same(below, board[3, 1]);
        // A single call moves a tile by one cell, so the hole has only travelled from row 1 to row
        // 2; the tile in row 3 would need another call.
        Assert.Equal(TileType.EMPTY, board[3, 2].type);
    }
}
