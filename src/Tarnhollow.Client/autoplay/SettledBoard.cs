using System.Globalization;
using System.Numerics;
using System.Text;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// The board's model as text, for a picture of the board to be read against: each cell's tile as a letter, and where
/// the cell's centre is on the design screen. A plain tile is its colour's letter (B G P R Y), a bomb the same in
/// lower case, a rainbow '*', an empty cell '.', anything else '?'. Damage numbers rising over the board at that
/// moment are listed too, so a reader of the picture knows which pixels they hide.
/// </summary>
public static class SettledBoard
{
    /// <summary>The first line of a description: how dark the board's overlay makes it, 0 when it is not shown.</summary>
    public const string VeilPrefix = "veil ";

    /// <summary>The line of a cell: "cell X Y LETTER SCREEN-X SCREEN-Y".</summary>
    public const string CellPrefix = "cell ";

    /// <summary>The line of a damage number in front of the board: "over LEFT TOP RIGHT BOTTOM" on the design screen.</summary>
    public const string CoverPrefix = "over ";

    // A number's glyphs stand a little past its box (accents of the bold face, the anti-aliased rim).
    const float CoverMargin = 0.1f;

    /// <summary>A tile colour's letter, '?' for anything that is not one.</summary>
    public static char Letter(ColorType colour) => colour switch
    {
        ColorType.BLUE => 'B',
        ColorType.GREEN => 'G',
        ColorType.PURPLE => 'P',
        ColorType.RED => 'R',
        ColorType.YELLOW => 'Y',
        _ => '?',
    };

    public static char Letter(S_Tile tile)
    {
        var colour = Letter(tile.GetColored?.Color ?? ColorType.NULL);
        return tile.type switch
        {
            TileType.EMPTY => '.',
            TileType.NORMAL => colour,
            TileType.CLEAR_BOMB => char.ToLowerInvariant(colour),
            TileType.CLEAR_COLOR => '*',
            _ => '?',
        };
    }

    /// <summary>The rows of the board from the top, each cell a letter, rows parted by '/'.</summary>
    public static string Rows(C_Grid grid)
    {
        var text = new StringBuilder();
        for (var y = 0; y < grid.yDim; y++)
        {
            if (y > 0) text.Append('/');
            for (var x = 0; x < grid.xDim; x++) text.Append(Letter(grid.tiles[x, y]));
        }
        return text.ToString();
    }

    /// <summary>
    /// The veil's darkness, a line a cell, then a line for each of <paramref name="inFront"/> (objects drawn over the
    /// board, by their world rectangles), all placed through <paramref name="camera"/>.
    /// </summary>
    public static string Describe(C_Grid grid, Camera camera, float veil, IEnumerable<GameObject> inFront)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{VeilPrefix}{veil:F3}\n");
        for (var y = 0; y < grid.yDim; y++)
            for (var x = 0; x < grid.xDim; x++)
            {
                var at = camera.WorldToScreen(new Vector3(grid.GetWorldPosition(x, y), 0f));
                text.Append(CultureInfo.InvariantCulture, $"{CellPrefix}{x} {y} {Letter(grid.tiles[x, y])} {at.X:F1} {at.Y:F1}\n");
            }
        foreach (var o in inFront)
        {
            var half = new Vector3(o.Size.X * o.LossyScale.X / 2f + CoverMargin, o.Size.Y * o.LossyScale.Y / 2f + CoverMargin, 0f);
            // The screen's y runs down: the world's top-left corner is the screen's top-left.
            var topLeft = camera.WorldToScreen(o.Position + new Vector3(-half.X, half.Y, 0f));
            var bottomRight = camera.WorldToScreen(o.Position + new Vector3(half.X, -half.Y, 0f));
            text.Append(CultureInfo.InvariantCulture, $"{CoverPrefix}{topLeft.X:F1} {topLeft.Y:F1} {bottomRight.X:F1} {bottomRight.Y:F1}\n");
        }
        return text.ToString();
    }
}
