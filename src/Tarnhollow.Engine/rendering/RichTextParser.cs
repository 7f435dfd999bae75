namespace Tarnhollow.Engine;

/// <summary>Splits a text at its bold tags; unknown or unbalanced tags stay as plain text.</summary>
public static class RichTextParser
{
    const string Open = "<b>";
    const string Close = "</b>";

    public static bool HasMarkup(string text) => text.Contains(Open, StringComparison.Ordinal);

    public static TextRun[] Parse(string text, bool rich, bool baseBold)
    {
        if (text.Length == 0) return [];
        if (!rich || !HasMarkup(text)) return [new TextRun(text, baseBold)];
        var runs = new List<TextRun>();
        var depth = 0;
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            var opens = string.CompareOrdinal(text, i, Open, 0, Open.Length) == 0;
            var closes = depth > 0 && string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0;
            if (!opens && !closes) { i++; continue; }
            if (i > start) runs.Add(new TextRun(text[start..i], baseBold || depth > 0));
            depth += opens ? 1 : -1;
            i += opens ? Open.Length : Close.Length;
            start = i;
        }
        if (start < text.Length) runs.Add(new TextRun(text[start..], baseBold || depth > 0));
        return [.. runs];
    }
}
