/*
 * Checks an untyped event payload and turns its elements into typed values for the event records.
 * A decoder calls Of with the element counts it accepts, reads the positions in turn and hands the
 * value it built to Result, which accepts it or refuses it with the stored reason. Faults do not
 * throw: they are kept in refusal, and each read tests that field before touching items. The
 * struct is mutable, so pass it by ref; a copy would lose later faults.
 */
namespace Tarnhollow.Protocol.Events;

// Reads the elements of an event payload by position, keeping the first fault; later reads after a fault return defaults.
internal struct PayloadReader
{
    static readonly object[] Nothing = [];

    readonly object?[] items;
    string? refusal;

    PayloadReader(object?[] items, string? refusal)
    {
        this.items = items;
        this.refusal = refusal;
    }

    /// <summary>A payload of exactly `length` elements (0: absent or empty).</summary>
    public static PayloadReader Of(object? content, int length) => Of(content, length, length);

    public static PayloadReader Of(object? content, int least, int most)
    {
        // A null payload counts as zero elements, so it passes only where least is 0.
        if (content is null) return least == 0 ? new(Nothing, null) : new(Nothing, "the payload is absent");
        // An int[] is refused here too, because an array of value types is not an object array.
        if (content is not object?[] items) return new(Nothing, "the payload is not an array");
        if (items.Length < least || items.Length > most)
        {
            var wanted = least == most ? $"{least}" : $"{least} to {most}";
            return new(Nothing, $"the payload has {items.Length} elements, not {wanted}");
        }
        return new(items, null);
    }

    public readonly int Count => items.Length;

    public readonly Decoded<T> Result<T>(T value) where T : struct =>
        refusal is null ? Decoded<T>.Accepted(value) : Decoded<T>.Refused(refusal);

    public int Int(int index, string what) => Int(index, int.MinValue, int.MaxValue, what);

    /// <summary>
    /// Both bounds are inclusive and no conversion is tried: a null, a long or a numeric string is
    /// refused. The index is not checked, so it must lie below the least count given to Of.
    /// </summary>
    public int Int(int index, int least, int most, string what)
    {
        if (refusal is not null) return 0;
        if (items[index] is not int value) { Refuse($"element {index} ({what}) is not an integer"); return 0; }
        if (value < least || value > most) { Refuse($"element {index} ({what}) is {value}, outside {least} to {most}"); return 0; }
        return value;
    }

    public int Slot(int index, string what) => Int(index, 0, MatchRules.TeamSize - 1, what);

    /// <summary>
    /// Takes two elements, x at index and y at index + 1, so the next read starts at index + 2.
    /// </summary>
    public Cell Cell(int index)
    {
        var x = Int(index, 0, MatchRules.Columns - 1, "x");
        var y = Int(index + 1, 0, MatchRules.Rows - 1, "y");
        return new(x, y);
    }

    /// <summary>An integer array of `length` elements (−1: any length), each within least to most.</summary>
    public int[] Ints(int index, int length, int least, int most, string what)
    {
        if (refusal is not null) return [];
        if (items[index] is not int[] values) { Refuse($"element {index} ({what}) is not an integer array"); return []; }
        if (length >= 0 && values.Length != length)
            { Refuse($"element {index} ({what}) has {values.Length} entries, not {length}"); return []; }
        for (var i = 0; i < values.Length; i++)
        {
            if (values[i] < least || values[i] > most)
                { Refuse($"element {index} ({what}) entry {i} is {values[i]}, outside {least} to {most}"); return []; }
        }
        // This is the payload's own array, not a copy.
        return values;
    }

    public int[] Team(int index, string what) => Ints(index, MatchRules.TeamSize, int.MinValue, int.MaxValue, what);

    public int[] Team(int index, int least, int most, string what) => Ints(index, MatchRules.TeamSize, least, most, what);

    public string Text(int index, int maxLength, string what)
    {
        if (refusal is not null) return "";
        if (items[index] is not string text) { Refuse($"element {index} ({what}) is not a string"); return ""; }
        if (text.Length > maxLength) { Refuse($"element {index} ({what}) is longer than {maxLength} characters"); return ""; }
        return text;
    }

    /// <summary>Refuses with a reason of the caller's (a rule across elements).</summary>
    public void Refuse(string reason) => refusal ??= reason;

    public readonly bool Failed => refusal is not null;
}
