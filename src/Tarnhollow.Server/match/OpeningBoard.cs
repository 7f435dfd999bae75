using Tarnhollow.Protocol;
namespace Tarnhollow.Server.Match;

/// <summary>The opening board (cell (x, y) at x × rows + y) and the upcoming feed the board's refill reads.</summary>
public sealed record OpeningBoard(int[] Initial, int[] Upcoming)
{
    public static OpeningBoard Deal(Random random)
    {
        int[] initial;
        do initial = DealInitial(random);
        while (!HasMove(initial));
        var upcoming = new int[MatchRules.FeedLength];
        for (var i = 0; i < upcoming.Length; i++) upcoming[i] = random.Next(MatchRules.TileColours);
        return new OpeningBoard(initial, upcoming);
    }

    static int[] DealInitial(Random random)
    {
        var cells = new int[MatchRules.Columns * MatchRules.Rows];
        for (var x = 0; x < MatchRules.Columns; x++)
        {
            for (var y = 0; y < MatchRules.Rows; y++)
            {
                int colour;
                do colour = random.Next(MatchRules.TileColours);
                while (CompletesLine(cells, x, y, colour));
                cells[Index(x, y)] = colour;
            }
        }
        return cells;
    }

    // Cells are dealt column by column, bottom up: only the two to the left and the two below can already be set.
    static bool CompletesLine(int[] cells, int x, int y, int colour) =>
        (x >= 2 && cells[Index(x - 1, y)] == colour && cells[Index(x - 2, y)] == colour) ||
        (y >= 2 && cells[Index(x, y - 1)] == colour && cells[Index(x, y - 2)] == colour);

    public static int Index(int x, int y) => x * MatchRules.Rows + y;

    public static bool HasLine(int[] cells)
    {
        for (var x = 0; x < MatchRules.Columns; x++)
        {
            for (var y = 0; y < MatchRules.Rows; y++)
            {
                var c = cells[Index(x, y)];
                if (x + 2 < MatchRules.Columns && cells[Index(x + 1, y)] == c && cells[Index(x + 2, y)] == c) return true;
                if (y + 2 < MatchRules.Rows && cells[Index(x, y + 1)] == c && cells[Index(x, y + 2)] == c) return true;
            }
        }
        return false;
    }

    /// <summary>Whether some swap of neighbours makes a line, so the first mover has something to play.</summary>
    public static bool HasMove(int[] cells)
    {
        var trial = (int[])cells.Clone();
        for (var x = 0; x < MatchRules.Columns; x++)
        {
            for (var y = 0; y < MatchRules.Rows; y++)
            {
                if (x + 1 < MatchRules.Columns && SwapMakesLine(trial, Index(x, y), Index(x + 1, y))) return true;
                if (y + 1 < MatchRules.Rows && SwapMakesLine(trial, Index(x, y), Index(x, y + 1))) return true;
            }
        }
        return false;
    }

    static bool SwapMakesLine(int[] cells, int a, int b)
    {
        (cells[a], cells[b]) = (cells[b], cells[a]);
        var line = HasLine(cells);
        (cells[a], cells[b]) = (cells[b], cells[a]);
        return line;
    }
}
