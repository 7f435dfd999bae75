using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Weighs swaps on a copy of the board's colours: the lines the whole board makes once the turn's swaps are made,
/// the specials they leave, and the cascades that follow (refills are unknown and never match). What a cleared tile
/// is worth, by colour and column, is given by the caller. Buffers are kept, so planning allocates nothing.
/// </summary>
public sealed class SwapPlanner
{
    public const int Columns = 7;
    public const int Rows = 6;
    const int Cells = Columns * Rows;
    const sbyte Unknown = -1;

    /// <summary>Worth of a match of four (it leaves a bomb) and of five or a crossing (a rainbow), over its tiles.</summary>
    public const float BombWorth = 6f;
    public const float RainbowWorth = 14f;

    /// <summary>Each cascade pass after the first is worth this much more per tile: combos multiply damage.</summary>
    public const float ComboStep = 0.25f;

    /// <summary>How many of the best single swaps a two-swap look-ahead follows: all, so a line two swaps away is found.</summary>
    public const int LookAheadWidth = SwapCount;

    readonly sbyte[] board = new sbyte[Cells];
    readonly sbyte[] work = new sbyte[Cells];
    readonly bool[] cleared = new bool[Cells];
    readonly bool[] across = new bool[Cells];
    readonly float[] firstScores = new float[Columns * Rows * 2];
    readonly int[] firstOrder = new int[Columns * Rows * 2];

    /// <summary>What a cleared tile of a colour (0 to 4) in a column is worth; set before planning.</summary>
    public readonly float[,] tileWorth = new float[5, Columns];

    /// <summary>Reads the board: a cell holds its colour when it can be matched, else nothing matches it.</summary>
    public void Read(C_Grid grid)
    {
        for (var x = 0; x < Columns; x++)
        for (var y = 0; y < Rows; y++)
            board[x * Rows + y] = grid.tiles[x, y] is { matchable: true, GetColored: { } colored } && (int)colored.Color is >= 0 and <= 4
                ? (sbyte)colored.Color
                : Unknown;
    }

    /// <summary>Sets the colours directly (column-major, -1 for a cell nothing matches).</summary>
    public void Load(ReadOnlySpan<sbyte> colours) => colours.CopyTo(board);

    /// <summary>Makes a swap on the planner's copy, as the board does when it accepts one.</summary>
    public void Apply(Swap swap)
    {
        var (a, b) = (swap.X1 * Rows + swap.Y1, swap.X2 * Rows + swap.Y2);
        (board[a], board[b]) = (board[b], board[a]);
    }

    /// <summary>The worth of the board with cell (x, y) changed to <paramref name="colour"/>, the copy left as it was.</summary>
    public float WorthRecoloured(int x, int y, sbyte colour)
    {
        var kept = board[x * Rows + y];
        board[x * Rows + y] = colour;
        var worth = Worth();
        board[x * Rows + y] = kept;
        return worth;
    }

    /// <summary>The worth of resolving the board as it stands.</summary>
    public float Worth()
    {
        board.CopyTo(work, 0);
        return Resolve(work);
    }

    /// <summary>
    /// The best swap to make now when <paramref name="swapsLeft"/> swaps remain before the board resolves, looking
    /// one or two swaps deep; ties go to the first found, so a plan is the same for the same board.
    /// </summary>
    public Swap Best(int swapsLeft, int depth)
    {
        var count = 0;
        var best = new Swap(0, 0, 1, 0, 0);
        var bestScore = float.MinValue;
        for (var index = 0; index < SwapCount; index++)
        {
            var swap = SwapAt(index);
            Apply(swap);
            var score = Worth();
            Apply(swap);
            firstScores[count] = score;
            firstOrder[count] = index;
            count++;
            if (score > bestScore)
            {
                bestScore = score;
                best = swap;
            }
        }
        if (depth < 2 || swapsLeft < 2) return best with { Score = (int)bestScore };

        // The widest few first moves, each followed by its best second one.
        Array.Sort(firstScores, firstOrder, 0, count);
        bestScore = float.MinValue;
        for (var k = 0; k < LookAheadWidth && k < count; k++)
        {
            var first = SwapAt(firstOrder[count - 1 - k]);
            Apply(first);
            for (var index = 0; index < SwapCount; index++)
            {
                var second = SwapAt(index);
                Apply(second);
                var score = Worth();
                Apply(second);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = first;
                }
            }
            Apply(first);
        }
        return best with { Score = (int)bestScore };
    }

    /// <summary>Every swap of two neighbours: across, then down.</summary>
    public const int SwapCount = (Columns - 1) * Rows + Columns * (Rows - 1);

    public static Swap SwapAt(int index)
    {
        const int acrossCount = (Columns - 1) * Rows;
        if (index < acrossCount) return new Swap(index / Rows, index % Rows, index / Rows + 1, index % Rows, 0);
        index -= acrossCount;
        return new Swap(index / (Rows - 1), index % (Rows - 1), index / (Rows - 1), index % (Rows - 1) + 1, 0);
    }

    /// <summary>The colour of column-major cell (x, y) the planner holds now.</summary>
    public int ColourAt(int x, int y) => board[x * Rows + y];

    // Clearing passes until nothing matches: lines clear, the rest rises toward row 0, new tiles are unknown.
    float Resolve(sbyte[] cells)
    {
        var total = 0f;
        for (var pass = 0; ; pass++)
        {
            var worth = ClearLines(cells);
            if (worth == 0f) return total;
            total += worth * (1f + ComboStep * pass);
            Fall(cells);
        }
    }

    float ClearLines(sbyte[] cells)
    {
        Array.Clear(cleared);
        Array.Clear(across);
        var worth = 0f;
        for (var y = 0; y < Rows; y++)
        {
            for (var x = 0; x < Columns;)
            {
                var c = cells[x * Rows + y];
                var end = x + 1;
                while (end < Columns && c != Unknown && cells[end * Rows + y] == c) end++;
                var length = end - x;
                if (c != Unknown && length >= 3)
                {
                    worth += Special(length);
                    for (var i = x; i < end; i++) cleared[i * Rows + y] = across[i * Rows + y] = true;
                }
                x = end;
            }
        }
        for (var x = 0; x < Columns; x++)
        {
            for (var y = 0; y < Rows;)
            {
                var c = cells[x * Rows + y];
                var end = y + 1;
                while (end < Rows && c != Unknown && cells[x * Rows + end] == c) end++;
                var length = end - y;
                if (c != Unknown && length >= 3)
                {
                    var crossing = false;
                    for (var i = y; i < end; i++)
                    {
                        crossing |= across[x * Rows + i];
                        cleared[x * Rows + i] = true;
                    }
                    worth += crossing ? RainbowWorth : Special(length);
                }
                y = end;
            }
        }
        for (var i = 0; i < Cells; i++)
        {
            if (!cleared[i]) continue;
            worth += tileWorth[cells[i], i / Rows];
            cells[i] = Unknown;
        }
        return worth;
    }

    static float Special(int length) => length >= 5 ? RainbowWorth : length == 4 ? BombWorth : 0f;

    // Tiles move toward row 0 over cleared cells; the cells left at the far end are new and unknown.
    void Fall(sbyte[] cells)
    {
        for (var x = 0; x < Columns; x++)
        {
            var to = 0;
            for (var y = 0; y < Rows; y++)
            {
                if (cleared[x * Rows + y]) continue;
                cells[x * Rows + to++] = cells[x * Rows + y];
            }
            for (; to < Rows; to++) cells[x * Rows + to] = Unknown;
        }
    }
}
