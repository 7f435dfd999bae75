namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 13: the coloured tiles now on the board, counted in the order red, green, blue, yellow, purple, and the
/// column of every tile just cleared (a column repeats once per tile); the plugin answers with the refill colours.
/// </summary>
public readonly record struct ColourReport(int[] Counts, int[] Columns)
{
    /// <summary>The colour values in the order of <see cref="Counts"/>: red, green, blue, yellow, purple.</summary>
    public static readonly int[] CountOrder = [3, 1, 0, 4, 2];

    public object[] ToPayload() => [Counts, Columns.Length, Columns];

    public static Decoded<ColourReport> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 3);
        var counts = r.Ints(0, MatchRules.TileColours, 0, MatchRules.Cells, "tile counts");
        var n = r.Int(1, 0, int.MaxValue, "tiles cleared");
        var columns = r.Ints(2, -1, 0, MatchRules.Columns - 1, "columns");
        if (!r.Failed && columns.Length != n) r.Refuse($"{n} tiles cleared but {columns.Length} columns");
        return r.Result(new ColourReport(counts, columns));
    }
}
