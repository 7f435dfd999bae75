using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// Finds the swap that lines up the most tiles of one colour at once, looking no further (the autoplayer's play;
/// the bots weigh theirs with <see cref="Match.SwapWorthPlanner"/>); ties are drawn at random.
/// </summary>
public static class MostTilesSwapSearch
{
    /// <summary>The best swap on a board of colours (null for a cell nothing can match), or null when no swap makes a line.</summary>
    public static Swap? Best(ColorType?[,] colours, IRandomSource random) => Best(colours, random, []);

    /// <summary>As <see cref="Best(ColorType?[,], IRandomSource)"/>, gathering the tied swaps in <paramref name="best"/> (cleared first).</summary>
    public static Swap? Best(ColorType?[,] colours, IRandomSource random, List<Swap> best)
    {
        best.Clear();
        var bestScore = 0;
        for (var x = 0; x < colours.GetLength(0); x++)
        for (var y = 0; y < colours.GetLength(1); y++)
        {
            foreach (var (dx, dy) in Neighbours)
            {
                var (x2, y2) = (x + dx, y + dy);
                if (x2 >= colours.GetLength(0) || y2 >= colours.GetLength(1) || colours[x, y] == colours[x2, y2]) continue;
                (colours[x, y], colours[x2, y2]) = (colours[x2, y2], colours[x, y]);
                var score = LinesThrough(colours, x, y) + LinesThrough(colours, x2, y2);
                (colours[x, y], colours[x2, y2]) = (colours[x2, y2], colours[x, y]);
                if (score == 0 || score < bestScore) continue;
                if (score > bestScore) best.Clear();
                bestScore = score;
                best.Add(new Swap(x, y, x2, y2, score));
            }
        }
        return best.Count == 0 ? null : best[random.Range(0, best.Count)];
    }

    /// <summary>The colours of a board's cells as matching sees them: none for a tile that can't be matched.</summary>
    public static ColorType?[,] ColoursOf(C_Grid grid) => ColoursOf(grid, null);

    /// <summary>As <see cref="ColoursOf(C_Grid)"/>, written into <paramref name="into"/> when it has the board's size.</summary>
    public static ColorType?[,] ColoursOf(C_Grid grid, ColorType?[,]? into)
    {
        var colours = into is not null && into.GetLength(0) == grid.xDim && into.GetLength(1) == grid.yDim ? into : new ColorType?[grid.xDim, grid.yDim];
        for (var x = 0; x < grid.xDim; x++)
        for (var y = 0; y < grid.yDim; y++)
            colours[x, y] = grid.tiles[x, y] is { matchable: true, GetColored: { } colored } ? colored.Color : null;
        return colours;
    }

    static readonly (int, int)[] Neighbours = [(1, 0), (0, 1)];

    // The tiles in the lines of three or more through (x, y), across and down; 0 when there is none.
    static int LinesThrough(ColorType?[,] colours, int x, int y)
    {
        if (colours[x, y] is not { } c) return 0;
        var across = 1 + Run(colours, x, y, -1, 0, c) + Run(colours, x, y, 1, 0, c);
        var down = 1 + Run(colours, x, y, 0, -1, c) + Run(colours, x, y, 0, 1, c);
        return (across >= 3 ? across : 0) + (down >= 3 ? down : 0);
    }

    static int Run(ColorType?[,] colours, int x, int y, int dx, int dy, ColorType c)
    {
        var n = 0;
        for (int cx = x + dx, cy = y + dy; cx >= 0 && cy >= 0 && cx < colours.GetLength(0) && cy < colours.GetLength(1) && colours[cx, cy] == c; cx += dx, cy += dy)
            n++;
        return n;
    }
}
