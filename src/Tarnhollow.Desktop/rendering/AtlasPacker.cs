namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Places rectangles on shelves in a fixed area: each goes on the lowest shelf that fits it without wasting much
/// height, or opens a new shelf. Nothing is taken back one by one; the whole area is cleared at once.
/// </summary>
sealed class AtlasPacker(int width, int height)
{
    readonly List<Shelf> shelves = [];

    sealed class Shelf(int y, int height)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; }
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Finds room for a rectangle; false when the area has none left.</summary>
    public bool TryAdd(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        Shelf? best = null;
        foreach (var shelf in shelves)
        {
            // A shelf much taller than the rectangle would waste the height above it.
            if (shelf.Height < h || shelf.Height > h + h / 4 + 2 || width - shelf.Used < w) continue;
            if (best == null || shelf.Height < best.Height) best = shelf;
        }
        if (best == null)
        {
            var top = shelves.Count == 0 ? 0 : shelves[^1].Y + shelves[^1].Height;
            if (top + h <= height)
            {
                best = new Shelf(top, h);
                shelves.Add(best);
            }
            else
            {
                // No room for a new shelf: any shelf tall enough will do.
                foreach (var shelf in shelves)
                    if (shelf.Height >= h && width - shelf.Used >= w && (best == null || shelf.Height < best.Height)) best = shelf;
                if (best == null) return false;
            }
        }
        x = best.Used;
        y = best.Y;
        best.Used += w;
        return true;
    }

    public void Clear() => shelves.Clear();
}
