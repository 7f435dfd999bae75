/*
 * Checks frame members against shared limits and words the fault. Each check returns null when the
 * member passes, so a frame's Refusal can chain them with ?? and report the first fault, which
 * FrameCodec returns in place of the frame.
 */
namespace Tarnhollow.Protocol.Frames;

// The size rules of members shared by several ops.
internal static class FrameRules
{
    /// <summary>Room names, property keys and values, plugin names and player ids.</summary>
    public const int NameLength = 64;
    public const int PropertyCount = 16;
    public const int ReasonLength = 256;

    /// <summary>
    /// Both lengths are inclusive and count UTF-16 units; with least 0 an empty string passes, but
    /// null does not.
    /// </summary>
    public static string? Text(string member, string? value, int least, int most)
    {
        if (value is null) return $"{member} is missing";
        if (value.Length < least || value.Length > most)
            return least == 0 ? $"{member} is longer than {most} characters" : $"{member} must have {least} to {most} characters";
        return null;
    }

    public static string? Range(string member, int value, int least, int most) =>
        value < least || value > most ? $"{member} is {value}, outside {least} to {most}" : null;

    public static string? Properties(string member, Dictionary<string, string>? properties)
    {
        if (properties is null) return $"{member} is missing";
        if (properties.Count > PropertyCount) return $"{member} has {properties.Count} keys, more than {PropertyCount}";
        foreach (var (key, value) in properties)
        {
            if (key.Length > NameLength) return $"{member} has a key longer than {NameLength} characters";
            // The JSON context's null checks do not reach dictionary values, so a null can arrive
            // here; it must be tested before its length is read.
            if (value is null) return $"{member} has a value that is not a string";
            if (value.Length > NameLength) return $"{member} has a value longer than {NameLength} characters";
        }
        return null;
    }

    public static string? Keys(string member, string[]? keys)
    {
        if (keys is null) return $"{member} is missing";
        if (keys.Length > PropertyCount) return $"{member} has {keys.Length} keys, more than {PropertyCount}";
        // Empty and repeated keys pass; a null or overlong one is refused.
        foreach (var key in keys)
            if (Text(member, key, 0, NameLength) is { } fault) return fault;
        return null;
    }
}
