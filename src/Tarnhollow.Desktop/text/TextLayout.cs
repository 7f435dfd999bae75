using System.Text;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Text;

/// <summary>
/// A text's runs broken into lines at a size and width, each line a row of segments of one weight. Built again
/// only when the text, the size or the width changes; drawing a built layout allocates nothing.
/// </summary>
sealed class TextLayout
{
    readonly List<Segment> segments = [];
    readonly List<Line> lines = [];
    readonly StringBuilder pending = new();

    public readonly record struct Segment(string Text, bool Bold, float X, float Width);

    /// <summary>Segments <see cref="First"/> to First + Count - 1; Width leaves out trailing spaces.</summary>
    public readonly record struct Line(int First, int Count, float Width);

    public IReadOnlyList<Segment> Segments => segments;
    public IReadOnlyList<Line> Lines => lines;
    public float LineHeight { get; private set; }
    public float Height => lines.Count * LineHeight;

    // What the layout was built for.
    public int Version { get; private set; } = -1;
    public int PixelSize { get; private set; }
    public float WrapWidth { get; private set; }
    public ITextFace? Face { get; private set; }

    public bool IsFor(int version, int pixelSize, float wrapWidth, ITextFace face) =>
        Version == version && PixelSize == pixelSize && WrapWidth == wrapWidth && Face == face;

    /// <summary>Lays the runs out; <paramref name="wrapWidth"/> of 0 or less keeps each paragraph on one line.</summary>
    public void Build(IReadOnlyList<TextRun> runs, int version, int pixelSize, float wrapWidth, ITextFace face)
    {
        Version = version;
        PixelSize = pixelSize;
        WrapWidth = wrapWidth;
        Face = face;
        LineHeight = face.LineHeight(pixelSize);
        segments.Clear();
        lines.Clear();
        pending.Clear();

        var lineStart = 0;
        var x = 0f;
        foreach (var run in runs)
        {
            var text = run.Text;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    Flush(run.Bold, ref x);
                    EndLine(ref lineStart, ref x);
                    i++;
                    continue;
                }
                var wordEnd = i;
                while (wordEnd < text.Length && text[wordEnd] is not (' ' or '\n')) wordEnd++;
                var spacesEnd = wordEnd;
                while (spacesEnd < text.Length && text[spacesEnd] == ' ') spacesEnd++;

                // A word that would cross the width starts the next line, unless it is the line's first.
                if (wrapWidth > 0 && wordEnd > i && (x > 0 || pending.Length > 0))
                {
                    var candidate = pending.ToString() + text[i..wordEnd];
                    if (x + face.Advance(candidate, run.Bold, pixelSize) > wrapWidth)
                    {
                        Flush(run.Bold, ref x);
                        EndLine(ref lineStart, ref x);
                    }
                }
                pending.Append(text, i, spacesEnd - i);
                i = spacesEnd;
            }
            Flush(run.Bold, ref x);
        }
        if (segments.Count > lineStart || lines.Count == 0) EndLine(ref lineStart, ref x);
    }

    void Flush(bool bold, ref float x)
    {
        if (pending.Length == 0) return;
        var text = pending.ToString();
        pending.Clear();
        var width = Face!.Advance(text, bold, PixelSize);
        segments.Add(new Segment(text, bold, x, width));
        x += width;
    }

    void EndLine(ref int lineStart, ref float x)
    {
        var width = x;
        if (segments.Count > lineStart)
        {
            var last = segments[^1];
            var trimmed = last.Text.TrimEnd(' ');
            if (trimmed.Length != last.Text.Length) width = last.X + Face!.Advance(trimmed, last.Bold, PixelSize);
        }
        lines.Add(new Line(lineStart, segments.Count - lineStart, width));
        lineStart = segments.Count;
        x = 0;
    }
}
