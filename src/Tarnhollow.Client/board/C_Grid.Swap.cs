using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid
{
    public bool PressedTile(S_Tile tile)
    {
        if (!tile.pressable) return false;
        pressedTile = tile;
        return true;
    }

    public void EnteredTile(S_Tile tile) => enteredTile = tile;

    /// <summary>Evaluates the current drag; the pressed tile calls it every frame of a drag.</summary>
    public void ReleasedTile()
    {
        var pressed = pressedTile;
        var entered = enteredTile;

        // 1. While resolving, a drag onto a neighbour is refused with a nudge.
        if (isFilling)
        {
            if (pressed == null || entered == null || !Adjacent(pressed, entered)) return;
            if (pressed.GetMovable is not { isMoving: false } pressedMove || entered.GetMovable is not { isMoving: false } enteredMove) return;
            if (pressed.type == TileType.CLEAR_COLOR || entered.type == TileType.CLEAR_COLOR) return;
            gridInteractable = false;
            pressedMove.MoveBackAndForth(entered.x, entered.y, _fillTime, () =>
            {
                gridInteractable = true;
                pressedTile = null;
                enteredTile = null;
            });
            enteredMove.MoveBackAndForth(pressed.x, pressed.y, _fillTime, null);
            return;
        }

        // 2. A drag onto a neighbour is a swap: here, or through the server.
        if (pressed == null || entered == null || !Adjacent(pressed, entered)) return;
        pressed.playerInv = true;
        entered.playerInv = true;
        if (!isOnlineMatch || IsPractice) SwapTiles(pressed, entered);
        else if (!awaitTillTilesMoved)
        {
            awaitTillTilesMoved = true;
            World.Realtime.RaiseEvent(EventCode.SwapRequest, new TileSwap(new(pressed.x, pressed.y), new(entered.x, entered.y)).ToPayload());
            if (Pvp is { whosePlayerTurn: true } pvp && swapTurnMode && !isFilling)
                World.Realtime.RaiseEvent(EventCode.SecondsLeft, new SecondsLeft(pvp.currentTimer).ToPayload());
        }
        pressedTile = null;
        enteredTile = null;
    }

    public static bool Adjacent(S_Tile tile1, S_Tile tile2) =>
        (tile1.x == tile2.x && Math.Abs(tile1.y - tile2.y) == 1) || (tile1.y == tile2.y && Math.Abs(tile1.x - tile2.x) == 1);

    /// <summary>Performs a swap: it always counts as a move, match or not.</summary>
    public void SwapTiles(S_Tile tile1, S_Tile tile2)
    {
        // 1.
        if (gameOver || World.Clock.TimeScale == 0f || !gridInteractable) return;

        // 2.
        thisAudioManager?.PlaySoundOneShot(swapTile, AudioCategory.SFXGameplay);

        // 3.
        if (tile1.GetMovable is not { } move1 || tile2.GetMovable is not { } move2) return;

        // 4. Exchange in the table; both move at once. A tile the opening drop has not shown yet shows now: its row's
        // turn may already have passed by the time the swap lands it there.
        tile1.GameObject.SetActive(true);
        tile2.GameObject.SetActive(true);
        var (x1, y1, x2, y2) = (tile1.x, tile1.y, tile2.x, tile2.y);
        tiles[x1, y1] = tile2;
        tiles[x2, y2] = tile1;
        move1.Move(x2, y2, false, _swapTime, 0f, false);
        move2.Move(x1, y1, false, _swapTime, 0f, false);

        // 5.
        awaitTillTilesMoved = false;
        pressedTile = null;
        enteredTile = null;

        // 6 and 7.
        Pvp?.RemoveTurnIndicator();
        if (Pvp is { whosePlayerTurn: true, practiceMode: false }) World.Realtime.RaiseEvent(EventCode.SwapDone, null);

        // 8.
        OnTileSwapEnd?.Invoke(this, EventArgs.Empty);
    }

    // The match search runs over the whole board at every clearing pass: it fills these instead of new lists.
    readonly List<S_Tile> matchRun = new(16);
    readonly List<S_Tile> matchBranch = new(16);

    /// <summary>
    /// The match through <paramref name="tile"/> standing in (newX, newY), or null: the horizontal run (with a
    /// vertical branch of two or more from one of its tiles) before the vertical run (with a horizontal branch).
    /// The list is the board's own, refilled by the next search: read it before searching again.
    /// </summary>
    public List<S_Tile>? GetMatch(S_Tile tile, int newX, int newY)
    {
        // 1. In practice nothing matches while the opponent's third pip is lit.
        if (Pvp is { practiceMode: true } pvp && pvp.IsOpponentPipLit(2)) return null;

        // 2.
        if (tile.GetColored is not { } colored || !tile.matchable) return null;
        var c = colored.Color;

        // 3 to 5. Horizontal first.
        var run = matchRun;
        run.Clear();
        run.Add(tile);
        Scan(run, newX, newY, -1, 0, xDim, c);
        Scan(run, newX, newY, 1, 0, xDim, c);
        if (run.Count >= 3)
        {
            var match = WithBranch(run, vertical: false, newX, newY, c);
            if (match.Count >= 3) return match;
        }

        // 6 and 7. Then vertical.
        run.Clear();
        run.Add(tile);
        Scan(run, newX, newY, 0, -1, yDim, c);
        Scan(run, newX, newY, 0, 1, yDim, c);
        if (run.Count < 3) return null;
        var vertical = WithBranch(run, vertical: true, newX, newY, c);
        return vertical.Count >= 3 ? vertical : null;
    }

    // The first run tile with two or more same-coloured tiles across the run gives the branch, placed first.
    List<S_Tile> WithBranch(List<S_Tile> run, bool vertical, int newX, int newY, ColorType c)
    {
        var branch = matchBranch;
        branch.Clear();
        foreach (var h in run)
        {
            branch.Clear();
            if (!vertical)
            {
                Scan(branch, h.x, newY, 0, -1, yDim, c);
                Scan(branch, h.x, newY, 0, 1, yDim, c);
            }
            else
            {
                Scan(branch, newX, h.y, -1, 0, xDim, c);
                Scan(branch, newX, h.y, 1, 0, xDim, c);
            }
            if (branch.Count >= 2) break;
        }
        if (branch.Count < 2) branch.Clear();
        branch.AddRange(run);
        return branch;
    }

    // Appends the same-coloured matchable tiles from (x, y) outward in one direction, stopping at the first other one.
    void Scan(List<S_Tile> into, int x, int y, int dx, int dy, int limit, ColorType c)
    {
        for (var offset = 1; offset < limit; offset++)
        {
            var cx = x + dx * offset;
            var cy = y + dy * offset;
            if (!InBoard(cx, cy)) return;
            var t = tiles[cx, cy];
            if (t.GetColored is not { } colored || colored.Color != c || !t.matchable) return;
            into.Add(t);
        }
    }
}
