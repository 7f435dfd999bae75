using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Draws texts from cached layouts. A layout is made at the text's size without its object's scale, and drawn
/// scaled: a text that grows in a tween keeps its layout instead of being laid out again each frame. The layouts of
/// destroyed texts are kept for new ones, so texts that come and go (damage numbers, say) allocate nothing.
/// </summary>
sealed class TextPainter(ITextFace face, RenderWork work)
{
    const int SweepFrames = 60;
    // About a millisecond's measuring a frame: all the pairs of one size at once would hold up a scene's first frame.
    const int PairsPerFrame = 4096;

    readonly Dictionary<EngineText, TextLayout> layouts = new(256, ReferenceEqualityComparer.Instance);
    readonly List<EngineText> gone = new(256);
    readonly Stack<TextLayout> spare = new(256);
    readonly HashSet<(int size, bool bold)> warmed = [];
    readonly Queue<(int size, bool bold)> pairsToMeet = new(64);
    // Characters of Pairs met so far at the size first in the queue.
    int pairsMet;

    public ITextFace Face => face;

    public void BeginFrame(long frame)
    {
        if (frame % SweepFrames == 0) Sweep();
        MeetPairs(PairsPerFrame);
    }

    /// <summary>Keeps the layouts of destroyed texts for new ones: a scene that has just loaded reuses the last one's.</summary>
    public void Sweep()
    {
        gone.Clear();
        // Enumerating the pairs, not Keys: the key collection is an object of its own.
        foreach (var (text, _) in layouts)
            if (text.IsDestroyed) gone.Add(text);
        foreach (var text in gone)
        {
            layouts.Remove(text, out var layout);
            layout!.Forget();
            spare.Push(layout);
        }
    }

    /// <summary>
    /// Makes the glyphs a text will need at the size it is drawn, drawing them clear: its own, and every printable
    /// character once for each size and weight, so banners and counts that change mid-match find their glyphs made.
    /// </summary>
    /// <param name="unitScale">Window pixels per unit of the text's space (design pixels, or world units).</param>
    public void WarmUp(SpriteBatch batch, EngineText text, float unitScale)
    {
        // A text scaled to nothing at rest (a panel that pops in) is drawn at its own size as it grows.
        var sy = MathF.Abs(text.GameObject.LossyScale.Y);
        var raster = sy >= 2f ? MathF.Round(sy) : 1f;
        var unit = unitScale * raster;
        var pixelSize = (int)MathF.Round(text.FontSize * unit);
        if (pixelSize < 1) return;
        // Its layout is made now too, so neither a text first shown mid-match nor a pooled one costs a layout object.
        pixelSize = Layout(text, pixelSize, MathF.Abs(text.GameObject.Size.X) * unit, MathF.Abs(text.GameObject.Size.Y) * unit).PixelSize;
        var runs = text.Runs;
        for (var r = 0; r < runs.Count; r++)
        {
            var (content, bold) = runs[r];
            face.Draw(batch, content, 0, content.Length, bold, pixelSize, Vector2.Zero, Color.Transparent, 0, Vector2.One);
        }
        // Runs are set when a text is given content; an empty text is drawn in its own weight.
        WarmUp(batch, pixelSize, text.Bold);
        for (var r = 0; r < runs.Count; r++) WarmUp(batch, pixelSize, runs[r].Bold);
    }

    void WarmUp(SpriteBatch batch, int pixelSize, bool bold)
    {
        if (!warmed.Add((pixelSize, bold))) return;
        face.Draw(batch, Printable, 0, Printable.Length, bold, pixelSize, Vector2.Zero, Color.Transparent, 0, Vector2.One);
        MeetPairsLater(pixelSize, bold);
    }

    // The face keeps the spacing of each pair of characters it has met; meeting every pair of a size, over the
    // frames that follow its warm-up, means a new word mid-match adds nothing to it.
    internal void MeetPairsLater(int pixelSize, bool bold) => pairsToMeet.Enqueue((pixelSize, bold));

    /// <summary>Measures up to <paramref name="characters"/> more of the pairs queued; false once all are met.</summary>
    internal bool MeetPairs(int characters)
    {
        while (characters > 1 && pairsToMeet.TryPeek(out var next))
        {
            // Each stretch starts on the last character of the one before, so no pair falls between two.
            var start = Math.Max(0, pairsMet - 1);
            var length = Math.Min(characters, Pairs.Length - start);
            face.Advance(Pairs, start, length, next.bold, next.size);
            pairsMet = start + length;
            characters -= length;
            if (pairsMet < Pairs.Length) continue;
            pairsToMeet.Dequeue();
            pairsMet = 0;
        }
        return pairsToMeet.Count > 0;
    }

    /// <summary>Glyphs were let go (the atlas started over at a new scale): the next warm-up makes them again.</summary>
    public void ForgetWarmUp()
    {
        warmed.Clear();
        pairsToMeet.Clear();
        pairsMet = 0;
    }

    // The space too: it is a glyph of its own.
    static readonly string Printable = new([.. Enumerable.Range(' ', '~' - ' ' + 1).Select(c => (char)c)]);

    static readonly string Pairs = string.Concat(Printable.SelectMany(first => Printable.Select(second => $"{first}{second}")));

    public void Draw(SpriteBatch batch, in DrawItem item, EngineText text, Letterbox letterbox, float pixelsPerUnit, Color colour)
    {
        if (!Place(item, text, letterbox, pixelsPerUnit, out var placed)) return;
        var (layout, sx, sy, width, height) = placed;
        var pixelSize = layout.PixelSize;
        var (column, row) = Anchor(text.Alignment);
        var top = Top(row, height, layout.Height);
        var centre = (Vector2)letterbox.ToWindow(item.Centre);
        var (sin, cos) = MathF.SinCos(item.Rotation);
        var scale = new Vector2(sx, sy);
        var lines = layout.Lines;
        var segments = layout.Segments;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var left = Left(column, width, line.Width);
            var y = top + l * layout.LineHeight;
            for (var s = line.First; s < line.First + line.Count; s++)
            {
                var segment = segments[s];
                var local = new Vector2((left + segment.X) * sx, y * sy);
                var at = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                face.Draw(batch, segment.Source, segment.Start, segment.Length, segment.Bold, pixelSize, at, colour, item.Rotation, scale);
            }
        }
    }

    /// <summary>
    /// Where the text's lines fall as <see cref="Draw"/> lays them out, in design pixels (rotation left out), and
    /// its layout; null for a text that draws nothing.
    /// </summary>
    internal (ScreenRect Lines, TextLayout Layout)? Measure(in DrawItem item, EngineText text, Letterbox letterbox, float pixelsPerUnit)
    {
        if (!Place(item, text, letterbox, pixelsPerUnit, out var placed)) return null;
        var (layout, sx, sy, width, height) = placed;
        var (column, row) = Anchor(text.Alignment);
        var toDesign = letterbox.Scale > 0 ? 1f / letterbox.Scale : 0f;
        var left = column switch { 0 => -width / 2, 1 => -layout.Width / 2, _ => width / 2 - layout.Width };
        var box = new ScreenRect(item.Centre.X + left * sx * toDesign, item.Centre.Y + Top(row, height, layout.Height) * sy * toDesign,
            layout.Width * sx * toDesign, layout.Height * sy * toDesign);
        return (box, layout);
    }

    readonly record struct Placed(TextLayout Layout, float Sx, float Sy, float Width, float Height);

    // The size the text is laid out at and the scale it is drawn with, in window pixels.
    bool Place(in DrawItem item, EngineText text, Letterbox letterbox, float pixelsPerUnit, out Placed placed)
    {
        placed = default;
        if (text.Runs.Count == 0) return false;
        var o = item.Object;
        var objectScale = o.LossyScale;
        var sx = MathF.Abs(objectScale.X);
        var sy = MathF.Abs(objectScale.Y);
        if (sx <= 0 || sy <= 0) return false;
        // A text under a strongly scaled parent (a group laid out in units) is rasterised at its drawn size, so its
        // glyphs stay sharp; whole steps only, so a scale animation does not lay the text out again every frame.
        var raster = sy >= 2f ? MathF.Round(sy) : 1f;
        var unit = (item.InWorld ? pixelsPerUnit : 1f) * letterbox.Scale * raster;
        var pixelSize = (int)MathF.Round(text.FontSize * unit);
        if (pixelSize < 1) return false;
        var width = MathF.Abs(o.Size.X) * unit;
        var height = MathF.Abs(o.Size.Y) * unit;
        placed = new Placed(Layout(text, pixelSize, width, height), sx / raster, sy / raster, width, height);
        return true;
    }

    static float Top(int row, float height, float layoutHeight) => row switch { 0 => -height / 2, 1 => -layoutHeight / 2, _ => height / 2 - layoutHeight };

    static float Left(int column, float width, float lineWidth) => column switch { 0 => -width / 2, 1 => -lineWidth / 2, _ => width / 2 - lineWidth };

    static float Wrap(EngineText text, float width) => text.Wrap ? MathF.Round(width) : 0f;

    /// <summary>
    /// The text's layout as it is drawn in a rectangle of that size (window pixels, the object's own scale left out):
    /// at its size, or for a best-fit text at the largest size from there down that fits.
    /// </summary>
    internal TextLayout Layout(EngineText text, int pixelSize, float width, float height)
    {
        if (!text.BestFit) return LayoutFor(text, pixelSize, Wrap(text, width));
        var fitted = (text.Version, pixelSize, width, height);
        if (layouts.TryGetValue(text, out var known) && known.FittedFor == fitted) return known;
        var smallest = Math.Max(1, (int)MathF.Ceiling(pixelSize * EngineText.SmallestFit));
        var size = pixelSize;
        var layout = LayoutFor(text, size, Wrap(text, width));
        while (size > smallest && (layout.Width > width || layout.Height > height)) layout = LayoutFor(text, --size, Wrap(text, width));
        layout.FittedFor = fitted;
        return layout;
    }

    // The text's layout, built for its content at this size and width.
    TextLayout LayoutFor(EngineText text, int pixelSize, float wrap)
    {
        if (!layouts.TryGetValue(text, out var layout))
        {
            layout = spare.TryPop(out var used) ? used : new TextLayout();
            layouts.Add(text, layout);
        }
        if (!layout.IsFor(text.Version, pixelSize, wrap, face))
        {
            layout.Build(text.Runs, text.Version, pixelSize, wrap, face);
            work.Layouts++;
        }
        return layout;
    }

    // Column and row (0, 1, 2: left/top, centre, right/bottom) of an alignment.
    static (int column, int row) Anchor(TextAlign align) => align switch
    {
        TextAlign.UpperLeft => (0, 0),
        TextAlign.UpperCenter => (1, 0),
        TextAlign.UpperRight => (2, 0),
        TextAlign.MiddleLeft => (0, 1),
        TextAlign.MiddleRight => (2, 1),
        TextAlign.LowerLeft => (0, 2),
        TextAlign.LowerCenter => (1, 2),
        TextAlign.LowerRight => (2, 2),
        _ => (1, 1),
    };
}
