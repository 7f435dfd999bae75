using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Tests.Match;

namespace Tarnhollow.Client.Tests.Autoplay;

public class MostTilesSwapSearchTests
{
    // Rows from the top; R G B Y P are the colours, '.' a cell nothing can match.
    static ColorType?[,] Board(params string[] rows)
    {
        var colours = new ColorType?[rows[0].Length, rows.Length];
        for (var y = 0; y < rows.Length; y++)
        for (var x = 0; x < rows[y].Length; x++)
            colours[x, y] = rows[y][x] switch
            {
                'R' => ColorType.RED,
                'G' => ColorType.GREEN,
                'B' => ColorType.BLUE,
                'Y' => ColorType.YELLOW,
                'P' => ColorType.PURPLE,
                _ => null,
            };
        return colours;
    }

    [Theory]
    // A line of three across the top.
    [InlineData(new[] { "RRGR", "GBYP", "YPBG" }, 2, 0, 3, 0, 3)]
    // Four down the first column beats three elsewhere.
    [InlineData(new[] { "RGB", "RYP", "GRY", "RPB", "BYG" }, 0, 2, 1, 2, 4)]
    // A swap that makes a line across and one down through the same cell counts both.
    [InlineData(new[] { "GBRY", "RRGR", "YPRB" }, 2, 1, 3, 1, 6)]
    public void The_swap_lining_up_the_most_tiles_is_chosen(string[] rows, int x1, int y1, int x2, int y2, int score)
    {
        var swap = MostTilesSwapSearch.Best(Board(rows), new ScriptedRandom(0));
        Assert.Equal(new Swap(x1, y1, x2, y2, score), swap);
    }

    [Fact]
    public void A_board_where_no_swap_makes_a_line_has_no_best_swap_and_unmatchable_cells_never_count()
    {
        Assert.Null(MostTilesSwapSearch.Best(Board("RGBY", "YPRG", "BYGP"), new ScriptedRandom()));
        Assert.Null(MostTilesSwapSearch.Best(Board("R.R", "GBY", "YPB"), new ScriptedRandom()));
    }

    [Fact]
    public void Equal_swaps_are_drawn_among_by_the_random_source()
    {
        // Raising the red of (2,1) completes the reds on the left, raising the blue of (4,1) the blues on the right.
        var rows = new[] { "RRGPGBB", "YPRYBGP" };
        Assert.Equal(new Swap(2, 0, 2, 1, 3), MostTilesSwapSearch.Best(Board(rows), new ScriptedRandom(0)));
        var random = new ScriptedRandom(1);
        var swap = MostTilesSwapSearch.Best(Board(rows), random)!.Value;
        Assert.Equal((0, 2), Assert.Single(random.Asked));
        Assert.Equal(new Swap(4, 0, 4, 1, 3), swap);
    }
}
