using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The outlines of tiles that will clear when the turn ends: one gold frame per cell, above the gems.</summary>
public static class PendingClearTemplates
{
    static readonly Lazy<PixelImage> frame = new(DrawFrame);

    /// <summary>A rounded square frame, white to be tinted, with a soft inner glow.</summary>
    public static PixelImage Frame => frame.Value;

    public static PendingClearOutline AddOutlines(World world, C_Grid grid)
    {
        var root = world.Create("PendingClearOutlines");
        var outlines = new GameObject[grid.xDim, grid.yDim];
        for (var x = 0; x < grid.xDim; x++)
        for (var y = 0; y < grid.yDim; y++)
        {
            var o = world.Create($"Outline{x}_{y}", root);
            o.Size = new Vector2(1.02f, 1.02f);
            o.SortingOrder = BoardTemplates.TileSortingOrder + 5;
            var image = o.AddComponent<Image>();
            image.Sprite = Frame;
            image.Colour = Palette.Gold;
            o.SetActive(false);
            outlines[x, y] = o;
        }
        var outline = root.AddComponent<PendingClearOutline>();
        outline.outlines = outlines;
        return outline;
    }

    static PixelImage DrawFrame() => ProceduralPicture.Paint(64, p =>
    {
        var q = Vector2.Abs(p) - new Vector2(0.78f);
        var d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - 0.16f;
        if (d > 0f) return Colour.Clear;
        if (d > -0.1f) return Colour.White;
        return Colour.White.WithAlpha(MathF.Max(0f, 0.35f + d * 2.2f));
    });
}
