using System.Globalization;
using System.Text;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Autoplay;

/// <summary>
/// The board's model as text, for a picture of the board to be read against: each cell's tile as a letter, and where
/// the cell's centre is on the design screen. A plain tile is its colour's letter (B G P R Y), a bomb the same in
/// lower case, a rainbow '*', an empty cell '.', anything else '?'.
/// </summary>
public static class SettledBoard
{
    /// <summary>The first line of a description: how dark the board's overlay makes it, 0 when it is not shown.</summary>
    public const string VeilPrefix = "veil ";

    /// <summary>The line of a cell: "cell X Y LETTER SCREEN-X SCREEN-Y".</summary>
    public const string CellPrefix = "cell ";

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

    /// <summary>The veil's darkness, then a line a cell, placed through <paramref name="camera"/>.</summary>
    public static string Describe(C_Grid grid, Camera camera, float veil)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{VeilPrefix}{veil:F3}\n");
        for (var y = 0; y < grid.yDim; y++)
            for (var x = 0; x < grid.xDim; x++)
            {
                var at = camera.WorldToScreen(new System.Numerics.Vector3(grid.GetWorldPosition(x, y), 0f));
                text.Append(CultureInfo.InvariantCulture, $"{CellPrefix}{x} {y} {Letter(grid.tiles[x, y])} {at.X:F1} {at.Y:F1}\n");
            }
        return text.ToString();
    }
}
