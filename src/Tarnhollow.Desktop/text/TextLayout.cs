using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Text;

/// <summary>
/// A text's runs broken into lines at a size and width, each line a row of segments of one weight. Built again
/// only when the text, the size or the width changes. Segments are stretches of the runs' own strings and the
/// lists are reused, so neither building nor drawing a layout allocates once the lists have grown.
/// </summary>
sealed class TextLayout
{
    // Room for the usual label, so a text that was empty when laid out first does not grow its lists when it is set.
    readonly List<Segment> segments = new(8);
    readonly List<Line> lines = new(4);

    /// <summary><see cref="Length"/> characters of <see cref="Source"/> from <see cref="Start"/>, in one weight.</summary>
    public readonly record struct Segment(string Source, int Start, int Length, bool Bold, float X, float Width)
    {
        public ReadOnlySpan<char> Chars => Source.AsSpan(Start, Length);
    }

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

    /// <summary>What a best-fit text was fitted for: its version, the size it asked for and its rectangle.</summary>
    public (int Version, int Asked, float Width, float Height) FittedFor { get; set; } = (-1, 0, 0, 0);

    /// <summary>The widest line.</summary>
    public float Width
    {
        get
        {
            var widest = 0f;
            for (var l = 0; l < lines.Count; l++) widest = MathF.Max(widest, lines[l].Width);
            return widest;
        }
    }

    /// <summary>Makes the layout match no text, keeping its lists, so it can be built again for another.</summary>
    public void Forget()
    {
        Version = -1;
        Face = null;
        FittedFor = (-1, 0, 0, 0);
        segments.Clear();
        lines.Clear();
    }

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

        var lineStart = 0;
        var x = 0f;
        // Indexing, not foreach: enumerating through the interface would allocate.
        for (var r = 0; r < runs.Count; r++)
        {
            var (text, bold) = runs[r];
            // What is not yet on the line: text[pending..i], always one stretch of this run.
            var pending = 0;
            var i = 0;
            while (i < text.Length)
            {
                if (text[i] == '\n')
                {
                    Flush(text, pending, i, bold, ref x);
                    EndLine(ref lineStart, ref x);
                    pending = ++i;
                    continue;
                }
                var wordEnd = i;
                while (wordEnd < text.Length && text[wordEnd] is not (' ' or '\n')) wordEnd++;
                var spacesEnd = wordEnd;
                while (spacesEnd < text.Length && text[spacesEnd] == ' ') spacesEnd++;

                // A word that would cross the width starts the next line, unless it is the line's first.
                if (wrapWidth > 0 && wordEnd > i && (x > 0 || i > pending) &&
                    x + face.Advance(text, pending, wordEnd - pending, bold, pixelSize) > wrapWidth)
                {
                    Flush(text, pending, i, bold, ref x);
                    EndLine(ref lineStart, ref x);
                    pending = i;
                }
                i = spacesEnd;
            }
            Flush(text, pending, text.Length, bold, ref x);
        }
        if (segments.Count > lineStart || lines.Count == 0) EndLine(ref lineStart, ref x);
    }

    void Flush(string text, int start, int end, bool bold, ref float x)
    {
        if (end <= start) return;
        var width = Face!.Advance(text, start, end - start, bold, PixelSize);
        segments.Add(new Segment(text, start, end - start, bold, x, width));
        x += width;
    }

    void EndLine(ref int lineStart, ref float x)
    {
        var width = x;
        if (segments.Count > lineStart)
        {
            var last = segments[^1];
            var trimmed = last.Chars.TrimEnd(' ').Length;
            if (trimmed != last.Length) width = last.X + Face!.Advance(last.Source, last.Start, trimmed, last.Bold, PixelSize);
        }
        lines.Add(new Line(lineStart, segments.Count - lineStart, width));
        lineStart = segments.Count;
        x = 0;
    }
}
