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
            var opens = At(text, i, Open) && IsClosedAfter(text, i + Open.Length);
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

    static bool At(string text, int i, string tag) => string.CompareOrdinal(text, i, tag, 0, tag.Length) == 0;

    // An opening tag counts only when a later closing tag balances it; otherwise it is shown as it is.
    static bool IsClosedAfter(string text, int from)
    {
        var depth = 1;
        for (var i = from; i < text.Length; i++)
        {
            if (At(text, i, Open)) depth++;
            else if (At(text, i, Close) && --depth == 0) return true;
        }
        return false;
    }
}
