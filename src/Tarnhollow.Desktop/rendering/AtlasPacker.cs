using System.Runtime.InteropServices;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Places rectangles on shelves in a fixed area: each goes on the lowest shelf that fits it without wasting much
/// height, or opens a new shelf. Nothing is taken back one by one; the whole area is cleared at once.
/// </summary>
sealed class AtlasPacker(int width, int height)
{
    // Values, with room for the shelves of a busy scene: opening one mid-match allocates nothing.
    readonly List<Shelf> shelves = new(256);

    struct Shelf(int y, int height)
    {
        public readonly int Y = y;
        public readonly int Height = height;
        public int Used;
    }

    public int Width => width;
    public int Height => height;

    /// <summary>Finds room for a rectangle; false when the area has none left.</summary>
    public bool TryAdd(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > width || h > height) return false;
        var all = CollectionsMarshal.AsSpan(shelves);
        var best = -1;
        for (var i = 0; i < all.Length; i++)
        {
            // A shelf much taller than the rectangle would waste the height above it.
            var shelf = all[i];
            if (shelf.Height < h || shelf.Height > h + h / 4 + 2 || width - shelf.Used < w) continue;
            if (best < 0 || shelf.Height < all[best].Height) best = i;
        }
        if (best < 0)
        {
            var top = all.Length == 0 ? 0 : all[^1].Y + all[^1].Height;
            if (top + h <= height)
            {
                shelves.Add(new Shelf(top, h));
                all = CollectionsMarshal.AsSpan(shelves);
                best = all.Length - 1;
            }
            else
            {
                // No room for a new shelf: any shelf tall enough will do.
                for (var i = 0; i < all.Length; i++)
                    if (all[i].Height >= h && width - all[i].Used >= w && (best < 0 || all[i].Height < all[best].Height)) best = i;
                if (best < 0) return false;
            }
        }
        ref var chosen = ref all[best];
        x = chosen.Used;
        y = chosen.Y;
        chosen.Used += w;
        return true;
    }

    public void Clear() => shelves.Clear();
}
