/*
 * Carries two parallel lists whose lengths may vary but must match, a rule Decode checks after
 * reading both.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 53: for each i, colour i drops into column i.</summary>
public readonly record struct RefillColours(int[] Colours, int[] Columns)
{
    public object[] ToPayload() => [Colours, Columns];

    public static Decoded<RefillColours> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var colours = r.Ints(0, -1, 0, MatchRules.TileColours - 1, "colours");
        var columns = r.Ints(1, -1, 0, MatchRules.Columns - 1, "columns");
        // Valid lists of 3 and 2 entries are refused as "3 colours for 2 columns"; two empty lists
        // pass.
        if (!r.Failed && colours.Length != columns.Length) r.Refuse($"{colours.Length} colours for {columns.Length} columns");
        return r.Result(new RefillColours(colours, columns));
    }
}
