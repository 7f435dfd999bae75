using System.Globalization;
using System.Text;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>
/// What a player or room name may hold: it is shown to other players and written to logs, so no control characters
/// (a line break would forge a log line), no bidirectional overrides (they turn the text shown around it), and a
/// name that is not empty must show something.
/// </summary>
public static class NameRules
{
    /// <summary>Null when the name may be used; otherwise why not.</summary>
    public static string? Refusal(string name)
    {
        var shows = false;
        foreach (var rune in name.EnumerateRunes())
        {
            if (Rune.IsControl(rune)) return "holds a control character";
            if (IsBidiControl(rune.Value)) return "holds a bidirectional override";
            if (!IsBlank(rune)) shows = true;
        }
        return name.Length == 0 || shows ? null : "shows nothing";
    }

    /// <summary>
    /// The text with every character that could break or disguise a log line (controls, overrides, invisible
    /// characters, lone surrogates) written as \uXXXX, and backslashes doubled so the escape cannot be forged.
    /// </summary>
    public static string Escaped(string text)
    {
        var plain = true;
        foreach (var c in text)
            if (c == '\\' || char.IsSurrogate(c) || NeedsEscape(c)) plain = false;
        if (plain) return text;
        var escaped = new StringBuilder(text.Length + 16);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                escaped.Append(c).Append(text[++i]);
                continue;
            }
            if (c == '\\') escaped.Append(@"\\");
            else if (char.IsSurrogate(c) || NeedsEscape(c)) escaped.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else escaped.Append(c);
        }
        return escaped.ToString();
    }

    static bool NeedsEscape(char c) =>
        char.IsControl(c) || IsBidiControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
            or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    // Embeddings, overrides and isolates: U+202A to U+202E and U+2066 to U+2069.
    static bool IsBidiControl(int c) => c is >= 0x202A and <= 0x202E or >= 0x2066 and <= 0x2069;

    // Spaces and characters drawn as nothing: format characters (zero-width space, joiners, marks), the Hangul
    // fillers and the blank braille pattern.
    static bool IsBlank(Rune rune) =>
        Rune.IsWhiteSpace(rune)
        || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format
        || rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800;
}
