using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Weighs swaps on a copy of the board's colours: the lines the whole board makes once the turn's swaps are made,
/// the specials they leave, and the cascades that follow (refills are unknown and never match). What a cleared tile
/// is worth, by colour and column, is given by the caller as the charge it gives and the damage its unit does; the
/// first pass's lines raise their units' damage as a combo does (cascades clear without it). Buffers are kept, so
/// planning allocates nothing.
/// </summary>
public sealed class SwapWorthPlanner
{
    public const int Columns = 7;
    public const int Rows = 6;
    const int Cells = Columns * Rows;
    const sbyte Unknown = -1;

    /// <summary>Worth of a match of four (it leaves a bomb) and of five or a crossing (a rainbow), over its tiles.</summary>
    public const float BombWorth = 6f;
    public const float RainbowWorth = 14f;

    /// <summary>Each further line of the first pass raises its units' damage by this much, up to four steps.</summary>
    public const float ComboStep = 0.2f;
    public const int MaxComboSteps = 4;

    /// <summary>What the opponent's best reply on the settled board costs, against what the turn itself is worth.</summary>
    public const float ReplyWeight = 1f;

    readonly sbyte[] board = new sbyte[Cells];
    readonly sbyte[] work = new sbyte[Cells];
    readonly bool[] cleared = new bool[Cells];
    readonly bool[] across = new bool[Cells];

    /// <summary>What a cleared tile of a colour (0 to 4) in a column is worth in charge and in damage; set before planning.</summary>
    public readonly float[,] chargeWorth = new float[5, Columns];
    public readonly float[,] damageWorth = new float[5, Columns];

    /// <summary>The same for the opponent, for the look-ahead at its reply; all zero leaves the reply out.</summary>
    public readonly float[,] replyChargeWorth = new float[5, Columns];
    public readonly float[,] replyDamageWorth = new float[5, Columns];

    readonly sbyte[] settled = new sbyte[Cells];
    readonly sbyte[] kept = new sbyte[Cells];
    bool replying;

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
    /// The best swap to make now when <paramref name="swapsLeft"/> swaps remain before the board resolves. Depth 1
    /// weighs each swap alone; depth 2 plans the rest of the turn (every pair of swaps, the best pairs followed by a
    /// third) and takes off part of the best reply the settled board leaves the opponent. Ties go to the first found, so a plan is the
    /// same for the same board.
    /// </summary>
    public Swap Best(int swapsLeft, int depth)
    {
        candidates = 0;
        for (var index = 0; index < SwapCount; index++)
        {
            var swap = SwapAt(index);
            Apply(swap);
            Keep(Worth(), index, -1);
            Apply(swap);
        }
        if (depth >= 2 && swapsLeft >= 2)
        {
            candidates = 0;
            for (var first = 0; first < SwapCount; first++)
            {
                Apply(SwapAt(first));
                for (var second = 0; second < SwapCount; second++)
                {
                    var swap = SwapAt(second);
                    Apply(swap);
                    Keep(Worth(), first, second);
                    Apply(swap);
                }
                Apply(SwapAt(first));
            }
        }
        if (depth >= 2 && swapsLeft >= 3) ExtendToThird();
        if (depth >= 2) LessReplies();
        return SwapAt(candidateFirst[0]) with { Score = (int)candidateScore[0] };
    }

    readonly float[] pairScore = new float[Candidates];
    readonly int[] pairFirst = new int[Candidates];
    readonly int[] pairSecond = new int[Candidates];
    readonly int[] candidateThird = new int[Candidates];

    // The best pairs, each followed by the turn's third swap; the kept plans are then whole turns.
    void ExtendToThird()
    {
        var pairs = candidates;
        Array.Copy(candidateScore, pairScore, pairs);
        Array.Copy(candidateFirst, pairFirst, pairs);
        Array.Copy(candidateSecond, pairSecond, pairs);
        candidates = 0;
        for (var k = 0; k < pairs; k++)
        {
            Apply(SwapAt(pairFirst[k]));
            Apply(SwapAt(pairSecond[k]));
            for (var third = 0; third < SwapCount; third++)
            {
                var swap = SwapAt(third);
                Apply(swap);
                Keep(Worth(), pairFirst[k], pairSecond[k], third);
                Apply(swap);
            }
            Apply(SwapAt(pairSecond[k]));
            Apply(SwapAt(pairFirst[k]));
        }
    }

    /// <summary>How many of the best plans the reply look-ahead weighs again.</summary>
    public const int Candidates = 12;

    readonly float[] candidateScore = new float[Candidates];
    readonly int[] candidateFirst = new int[Candidates];
    readonly int[] candidateSecond = new int[Candidates];
    int candidates;

    // The best plans so far, best first; a later plan must be strictly better to pass an earlier one.
    void Keep(float score, int first, int second, int third = -1)
    {
        var at = candidates;
        while (at > 0 && score > candidateScore[at - 1]) at--;
        if (at >= Candidates) return;
        var last = Math.Min(candidates, Candidates - 1);
        for (var i = last; i > at; i--)
        {
            candidateScore[i] = candidateScore[i - 1];
            candidateFirst[i] = candidateFirst[i - 1];
            candidateSecond[i] = candidateSecond[i - 1];
            candidateThird[i] = candidateThird[i - 1];
        }
        candidateScore[at] = score;
        candidateFirst[at] = first;
        candidateSecond[at] = second;
        candidateThird[at] = third;
        if (candidates < Candidates) candidates++;
    }

    // The kept plans end the turn: each loses part of what it leaves the opponent, and the best of them comes first.
    void LessReplies()
    {
        var best = 0;
        var bestScore = float.MinValue;
        for (var k = 0; k < candidates; k++)
        {
            Apply(SwapAt(candidateFirst[k]));
            if (candidateSecond[k] >= 0) Apply(SwapAt(candidateSecond[k]));
            if (candidateThird[k] >= 0) Apply(SwapAt(candidateThird[k]));
            var score = candidateScore[k] - ReplyWeight * BestReply();
            if (candidateThird[k] >= 0) Apply(SwapAt(candidateThird[k]));
            if (candidateSecond[k] >= 0) Apply(SwapAt(candidateSecond[k]));
            Apply(SwapAt(candidateFirst[k]));
            if (score <= bestScore) continue;
            bestScore = score;
            best = k;
        }
        candidateScore[0] = bestScore;
        candidateFirst[0] = candidateFirst[best];
        candidateSecond[0] = candidateSecond[best];
        candidateThird[0] = candidateThird[best];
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
            var worth = ClearLines(cells, pass == 0);
            if (worth == 0f) return total;
            total += worth;
            Fall(cells);
        }
    }

    float ClearLines(sbyte[] cells, bool firstPass)
    {
        Array.Clear(cleared);
        Array.Clear(across);
        var worth = 0f;
        var lines = 0;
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
                    lines++;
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
                    if (!crossing) lines++;
                }
                y = end;
            }
        }
        // Line i of the first pass carries a combo of i - 1 steps: on average half of the steps of all lines.
        var combo = firstPass ? 1f + ComboStep * Math.Min(lines - 1, MaxComboSteps) * 0.5f : 1f;
        var (charge, damage) = replying ? (replyChargeWorth, replyDamageWorth) : (chargeWorth, damageWorth);
        for (var i = 0; i < Cells; i++)
        {
            if (!cleared[i]) continue;
            worth += charge[cells[i], i / Rows] + damage[cells[i], i / Rows] * combo;
            cells[i] = Unknown;
        }
        return worth;
    }

    // The opponent's best single swap on the board as it settles after the turn: what the turn gives away.
    float BestReply()
    {
        board.CopyTo(kept, 0);
        board.CopyTo(settled, 0);
        Resolve(settled);
        settled.CopyTo(board, 0);
        replying = true;
        var best = 0f;
        for (var index = 0; index < SwapCount; index++)
        {
            var swap = SwapAt(index);
            Apply(swap);
            best = Math.Max(best, Worth());
            Apply(swap);
        }
        replying = false;
        kept.CopyTo(board, 0);
        return best;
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
