using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Tests.Rendering;

/// <summary>
/// Checks a screen as the host would draw it in a window: from the drawn rectangles of the UI model and the lines of
/// each text measured by the host's own text painter at its drawn size, no text spills out of its rectangle or the
/// panel it sits on, and no control or text lies over another. What a later panel of some opacity covers whole
/// (a veil, a popup) is hidden and not checked.
/// </summary>
sealed class LayoutChecker(TextPainter painter, Letterbox letterbox)
{
    // Half a design pixel either way is rounding, not a fault.
    const float Slack = 1f;

    sealed record Piece(DrawItem Item, ScreenRect Rect, string Name);

    /// <summary>The texts the last check measured: a check that measured none checked nothing.</summary>
    public int TextsMeasured { get; private set; }

    public List<string> Check(World world)
    {
        var items = new List<DrawItem>();
        world.RenderOrder.Collect(items, hits: false);
        var ppu = world.MainCamera?.PixelsPerUnit ?? 1f;
        var shown = new List<(DrawItem Item, int Order)>();
        for (var i = 0; i < items.Count; i++)
            if (items[i] is { Colour.A: > 0.05f, Size: { X: > 0, Y: > 0 } } item && !Covered(items, i)) shown.Add((item, i));

        var findings = new List<string>();
        var pieces = new List<Piece>();
        TextsMeasured = 0;
        foreach (var (item, order) in shown)
        {
            if (item.Graphic is EngineText text)
            {
                if (painter.Measure(item, text, letterbox, ppu) is not var (lines, layout)) continue;
                TextsMeasured++;
                var own = ScreenRect.Around(item.Centre, item.Size);
                var name = $"\"{text.Value}\" ({Path(item.Object)})";
                if (lines.Width > own.Width + Slack)
                    findings.Add($"{name} is {lines.Width:0} wide at {layout.PixelSize} px, its rectangle {own.Width:0}");
                // A line's height includes the space under its letters: only a line more than fits is a fault.
                if (layout.Lines.Count > 1 && lines.Height > own.Height + layout.LineHeight / 3 / letterbox.Scale)
                    findings.Add($"{name} takes {layout.Lines.Count} lines, {lines.Height:0} high, its rectangle {own.Height:0}");
                if (Panel(items, order, lines) is { } panel && !Inside(Ink(lines, layout), panel.Rect))
                    findings.Add($"{name} at {Show(Ink(lines, layout))} spills out of its panel {panel.Name} at {Show(panel.Rect)}");
                if (WidgetOf(item.Object) == null) pieces.Add(new Piece(item, Ink(lines, layout).Intersect(item.Clip), name));
            }
            else if (IsWidget(item.Object)) pieces.Add(new Piece(item, Shown(item), Path(item.Object)));
        }

        for (var a = 0; a < pieces.Count; a++)
            for (var b = 0; b < a; b++)
            {
                var (p, q) = (pieces[a], pieces[b]);
                if (Related(p.Item.Object, q.Item.Object)) continue;
                var overlap = p.Rect.Intersect(q.Rect);
                if (overlap.Width > Slack && overlap.Height > Slack) findings.Add($"{p.Name} at {Show(p.Rect)} lies over {q.Name} at {Show(q.Rect)}");
            }
        return findings;
    }

    // The letters of a text: its lines without the space a line leaves under them.
    ScreenRect Ink(ScreenRect lines, Desktop.Text.TextLayout layout)
    {
        var spare = layout.LineHeight * 0.15f / letterbox.Scale;
        return lines with { Y = lines.Y + spare, Height = Math.Max(0f, lines.Height - 2 * spare) };
    }

    // What of an item a scroll view's mask lets show.
    static ScreenRect Shown(DrawItem item) => ScreenRect.Around(item.Centre, item.Size).Intersect(item.Clip);

    // A later picture that is not this item's own ancestor and covers it whole: drawn mostly opaque, or a veil over
    // the whole screen (a popup's), under which nothing takes the pointer.
    static bool Covered(List<DrawItem> items, int index)
    {
        var rect = Shown(items[index]);
        if (rect.Width <= 0 || rect.Height <= 0) return true;
        for (var j = index + 1; j < items.Count; j++)
        {
            var over = items[j];
            var veil = over.Size.X >= DesignResolution.Width && over.Size.Y >= DesignResolution.Height;
            if (over.Graphic is EngineText || over.Colour.A < (veil ? 0.25f : 0.5f) || over.InWorld && !items[index].InWorld) continue;
            if (IsAncestor(over.Object, items[index].Object)) continue;
            if (Inside(rect, ScreenRect.Around(over.Centre, over.Size))) return true;
        }
        return false;
    }

    // The panel, button or field the text sits on as drawn: the last picture under it that holds its middle.
    static (ScreenRect Rect, string Name)? Panel(List<DrawItem> items, int text, ScreenRect lines)
    {
        var middle = new System.Numerics.Vector2(lines.X + lines.Width / 2, lines.Y + lines.Height / 2);
        for (var j = text - 1; j >= 0; j--)
            if (items[j] is { Graphic: Image, Colour.A: > 0.05f } under && under.InWorld == items[text].InWorld && Shown(under).Contains(middle))
                return (Shown(under), Path(under.Object));
        return null;
    }

    static bool IsWidget(GameObject o) => o.GetComponent<Button>() != null || o.GetComponent<TextField>() != null || o.GetComponent<Toggle>() != null;

    static GameObject? WidgetOf(GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (IsWidget(p)) return p;
        return null;
    }

    static bool Related(GameObject a, GameObject b) => IsAncestor(a, b) || IsAncestor(b, a);

    static bool IsAncestor(GameObject ancestor, GameObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;

    static string Path(GameObject o) => o.Parent is { } p && p.Parent != null ? $"{p.Name}/{o.Name}" : o.Name;

    static string Show(ScreenRect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
