using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

public class SwapWorthPlannerTests
{
    // Rows from top (row 0) to bottom, one character per column: a colour digit 0 to 4, or '.' for a cell nothing matches.
    static SwapWorthPlanner Planner(float[] colourWorth, params string[] rows)
    {
        var planner = new SwapWorthPlanner();
        var cells = new sbyte[SwapWorthPlanner.Columns * SwapWorthPlanner.Rows];
        for (var y = 0; y < SwapWorthPlanner.Rows; y++)
        for (var x = 0; x < SwapWorthPlanner.Columns; x++)
            cells[x * SwapWorthPlanner.Rows + y] = rows[y][x] == '.' ? (sbyte)-1 : (sbyte)(rows[y][x] - '0');
        planner.Load(cells);
        for (var c = 0; c < 5; c++)
        for (var x = 0; x < SwapWorthPlanner.Columns; x++)
            planner.chargeWorth[c, x] = colourWorth[c];
        return planner;
    }

    static readonly float[] Even = [1, 1, 1, 1, 1];

    [Theory]
    // A line of three in row 0 by moving the 0 at (2, 1) up.
    [InlineData(1, 2, 0, 2, 1, "0 0 1 . . . .", ". . 0 . . . .")]
    // Two ways to line up: of three (colour 1) and of four (colour 0, which leaves a bomb); the four wins.
    [InlineData(1, 4, 0, 4, 1, "0 0 0 1 . 1 1", "2 2 2 0 1 2 2")]
    public void The_best_single_swap_is_the_one_worth_most(int depth, int x1, int y1, int x2, int y2, string row0, string row1)
    {
        var planner = Planner(Even, row0.Replace(" ", ""), row1.Replace(" ", ""), ".......", ".......", ".......", ".......");
        var best = planner.Best(swapsLeft: 1, depth);
        Assert.Equal((x1, y1, x2, y2), (best.X1, best.Y1, best.X2, best.Y2));
    }

    [Fact]
    public void A_colour_that_charges_or_hurts_more_is_preferred()
    {
        // Both swaps make a line of three; colour 3 is worth five times colour 0.
        float[] worth = [1, 1, 1, 5, 1];
        var planner = Planner(worth, "00.1.33", "..0.3..", ".......", ".......", ".......", ".......");
        var best = planner.Best(1, 1);
        Assert.Equal((4, 0, 4, 1), (best.X1, best.Y1, best.X2, best.Y2));
        Assert.Equal(15, best.Score);
    }

    [Fact]
    public void A_cascade_counts_with_its_combo_step()
    {
        // Clearing the three 1s in column 0 lets the 2s above fall... toward row 0: the 2 at rows 3 to 5 rise into rows 0 to 2,
        // beside two 2s in columns 1 and 2, and clear too.
        var planner = Planner(Even, "1......", "1......", "1......", "222....", "2......", "2......");
        var worth = planner.Worth();
        // Pass 1: the column of 1s and the row of 2s at row 3 (a crossing at (0, 3) would not be; it is only a row and a column of 2s).
        Assert.True(worth > 6f, $"worth {worth}");
    }

    [Fact]
    public void Looking_two_swaps_ahead_finds_a_line_no_single_swap_makes()
    {
        // Row 0 holds 0 3 0 with the missing 0 two cells below the gap: one swap brings it up a row, the second into the line.
        string[] rows = ["030....", "141....", "202....", ".......", ".......", "......."];
        var shallow = Planner(Even, rows).Best(swapsLeft: 2, depth: 1);
        var deep = Planner(Even, rows).Best(swapsLeft: 2, depth: 2);
        Assert.Equal(0, shallow.Score);
        Assert.True(deep.Score > 0, $"deep score {deep.Score}");
    }

    [Fact]
    public void Every_neighbour_swap_is_considered_once()
    {
        var seen = new HashSet<(int, int, int, int)>();
        for (var i = 0; i < SwapWorthPlanner.SwapCount; i++)
        {
            var s = SwapWorthPlanner.SwapAt(i);
            Assert.Equal(1, Math.Abs(s.X1 - s.X2) + Math.Abs(s.Y1 - s.Y2));
            Assert.True(s.X2 < SwapWorthPlanner.Columns && s.Y2 < SwapWorthPlanner.Rows);
            Assert.True(seen.Add((s.X1, s.Y1, s.X2, s.Y2)));
        }
        Assert.Equal(71, seen.Count);
    }
}
