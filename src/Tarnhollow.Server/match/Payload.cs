/*
 * Checks untyped event data before use, so that malformed input gives false or null instead of an
 * exception. Indexes must not be negative: only the upper end is checked.
 */
namespace Tarnhollow.Server.Match;

/// <summary>Reads event payload elements by position; a missing or mistyped element reads as absent.</summary>
public static class Payload
{
    /// <summary>
    /// Both bounds are inclusive. On failure value is 0, which may also be a valid reading, so test
    /// the result.
    /// </summary>
    public static bool Int(object[]? data, int index, int min, int max, out int value)
    {
        value = 0;
        if (data == null || index >= data.Length || data[index] is not int v || v < min || v > max) return false;
        value = v;
        return true;
    }

    /// <summary>
    /// A negative length accepts any length. One element out of range rejects the whole array; the
    /// array returned is the payload's own, not a copy.
    /// </summary>
    public static int[]? Ints(object[]? data, int index, int length, int min, int max)
    {
        if (data == null || index >= data.Length || data[index] is not int[] values) return null;
        if (length >= 0 && values.Length != length) return null;
        foreach (var v in values)
            if (v < min || v > max) return null;
        return values;
    }

    public static string? Text(object[]? data, int index) =>
        data != null && index < data.Length ? data[index] as string : null;

    /// <summary>
    /// A null payload counts as zero elements.
    /// </summary>
    public static bool Count(object[]? data, int count) => (data?.Length ?? 0) == count;
}
