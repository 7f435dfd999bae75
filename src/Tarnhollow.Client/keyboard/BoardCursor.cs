using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// The board by keyboard: arrows move a cursor from cell to cell; Space or Enter picks the tile under it and an arrow
/// then swaps it with its neighbour that way. Each step calls the tile's own pointer handlers in the order a drag
/// makes them (press, enter the neighbour, drag, release), so a swap takes the board's one input path, online too.
/// A tile is only picked where a press would reach it. A cell offered to a placed skill is chosen the same way.
/// </summary>
public sealed class BoardCursor : Component
{
    public static readonly Colour FreeColour = new(0.55f, 0.9f, 1f, 0.95f);
    public static readonly Colour PickedColour = Palette.Gold;

    public C_Grid grid = null!;
    public GameObject cursor = null!;
    Image picture = null!;

    public int x = 3;
    public int y = 2;

    /// <summary>The tile picked to be swapped, or null.</summary>
    public S_Tile? picked;

    /// <summary>Shown once the keyboard has moved it, while the board takes keys.</summary>
    public bool used;

    public static BoardCursor Add(World world, C_Grid grid)
    {
        var root = world.Create("BoardCursor");
        var board = root.AddComponent<BoardCursor>();
        board.grid = grid;
        board.cursor = world.Create("Cursor", root);
        board.cursor.Size = new Vector2(1.1f, 1.1f);
        board.cursor.SortingOrder = BoardTemplates.TileSortingOrder + 6;
        board.picture = board.cursor.AddComponent<Image>();
        board.picture.Sprite = CursorArt.Brackets;
        board.picture.RaycastTarget = false;
        board.cursor.SetActive(false);
        return board;
    }

    /// <summary>The tile under the cursor.</summary>
    public S_Tile? Tile => grid.InBoard(x, y) ? grid.tiles[x, y] : null;

    /// <summary>Answers the board's keys this frame; false when none of them was pressed.</summary>
    public bool Answer(KeyboardInput keys)
    {
        // A picked tile that has left its cell (a cascade, the other side's swap) is no longer held.
        if (picked != null && Tile != picked) Release();
        var arrow = KeyTargets.ArrowPressed(keys);
        if (arrow != Key.None)
        {
            keys.Consume(arrow);
            used = true;
            var (dx, dy) = arrow switch { Key.Left => (-1, 0), Key.Right => (1, 0), Key.Up => (0, -1), _ => (0, 1) };
            if (!grid.InBoard(x + dx, y + dy)) return true;
            if (picked != null) SwapToward(x + dx, y + dy);
            else (x, y) = (x + dx, y + dy);
            return true;
        }
        if (!KeyTargets.Confirmed(keys)) return false;
        KeyTargets.ConsumeConfirm(keys);
        used = true;
        if (picked != null) Release();
        else Pick();
        return true;
    }

    /// <summary>True when a pick was let go (Escape).</summary>
    public bool Cancel()
    {
        if (picked == null) return false;
        Release();
        return true;
    }

    void Pick()
    {
        if (Tile is not { } tile || !Reachable(tile)) return;
        // A cell offered to a placed skill takes the press and closes the offer: there is nothing to hold.
        var offered = tile.skillPlacementInteract;
        tile.OnPointerDown(KeyTargets.KeyEvent);
        if (!offered && grid.pressedTile == tile) picked = tile;
        else tile.OnPointerUp(KeyTargets.KeyEvent);
    }

    void SwapToward(int nx, int ny)
    {
        var from = picked!;
        var to = grid.tiles[nx, ny];
        if (!Reachable(to)) return;
        to.OnPointerEnter(KeyTargets.KeyEvent);
        from.OnDrag(KeyTargets.KeyEvent);
        from.OnPointerUp(KeyTargets.KeyEvent);
        to.OnPointerExit(KeyTargets.KeyEvent);
        picked = null;
        // The cursor goes where the picked tile went.
        (x, y) = (nx, ny);
    }

    void Release()
    {
        picked?.OnPointerUp(KeyTargets.KeyEvent);
        picked = null;
    }

    bool Reachable(S_Tile tile) =>
        World.MainCamera is { } camera && KeyTargets.Reachable(World, tile.GameObject, camera.WorldToScreen(tile.GameObject.Position));

    /// <summary>Shows the cursor over its cell, or hides it.</summary>
    public void Show(bool shown)
    {
        shown &= used;
        if (cursor.ActiveSelf != shown) cursor.SetActive(shown);
        if (!shown) return;
        var at = grid.GetWorldPosition(x, y);
        cursor.Position = new Vector3(at, -1.5f);
        picture.Colour = picked != null ? PickedColour : FreeColour;
    }
}
