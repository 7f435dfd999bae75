using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid
{
    /// <summary>Clears one cell; false, changing nothing, for an empty, colourless, unclearable, clearing or rainbow tile.</summary>
    public bool ClearTile(int x, int y, bool byRefill, bool byPower, bool byLimitation, bool byRigging)
    {
        // 1.
        if (!InBoard(x, y)) return false;
        var t = tiles[x, y];
        if (t == null || t.GetColored is not { } colored || t.GetClearable is not { } clearable || clearable.IsClearing ||
            t.type == TileType.CLEAR_COLOR) return false;

        // 2. Tally and charge.
        if (!byRefill)
        {
            // Only the five colours named below enter the tally and the position list; the charge
            // call further down still runs for any other colour.
            var counted = true;
            switch (colored.Color)
            {
                case ColorType.BLUE: clearedTiles.AddBlue(); break;
                case ColorType.GREEN: clearedTiles.AddGreen(); break;
                case ColorType.PURPLE: clearedTiles.AddPurple(); break;
                case ColorType.RED: clearedTiles.AddRed(); break;
                case ColorType.YELLOW: clearedTiles.AddYellow(); break;
                default: counted = false; break;
            }
            if (counted) clearedTiles.AddTilePosition(new TileClearInfo(colored.Color, new Vector2(x, y)));
            C_GameManager.instance?.FillCommanderCharges(colored.Color);
        }

        // 3. The tile's own clear (a bomb explodes, a line tile sweeps).
        t.pressable = false;
        // Runs while the tile still stands in its cell; the EMPTY tile replaces it only after both
        // calls, so a blast started here still finds a tile at its own centre.
        t.OnTileClear();
        clearable.Clear(byLimitation, byRigging);

        // 4.
        SpawnNewTile(x, y, TileType.EMPTY, ColorType.ANY);
        return true;
    }

    /// <summary>One clearing pass over the whole board, row by row; true when anything was cleared.</summary>
    public bool ClearAllValidMatches()
    {
        // 1.
        _tillNextDropDelay = 1.25f;
        var cleared = false;
        // Holds the colour of a rainbow set off in this pass; ANY until then.
        var chainColour = ColorType.ANY;

        // 2.
        for (var y = 0; y < yDim; y++)
        {
            for (var x = 0; x < xDim; x++)
            {
                var cell = tiles[x, y];
                if (!cell.Clearable) continue;
                var match = GetMatch(cell, x, y);
                if (match == null) continue;

                // 3. A special tile in a match while resolving is set off.
                var special = isFilling ? match.Find(static m => m.type is TileType.CLEAR_COLOR or TileType.CLEAR_BOMB) : null;
                if (special != null)
                {
                    // Dropping the flag means later matches in this pass take the ordinary path,
                    // unless something sets it again.
                    isFilling = false;
                    if (special.type == TileType.CLEAR_BOMB)
                    {
                        // The other tiles of the match go here because the blast reaches only
                        // direct neighbours: in a row of four with the bomb at one end, two tiles
                        // lie beyond it. A rainbow match skips this and leaves its tiles to the
                        // rainbow's own press.
                        foreach (var m in match) ClearTile(m.x, m.y, false, false, false, false);
                        if (OnlineOrPractice) ReportAroundBomb(special, match);
                    }
                    special.OnPlayerPressed(true);
                    if (special.type == TileType.CLEAR_COLOR)
                    {
                        _tillNextDropDelay = 1.5f;
                        chainColour = special.GetColored!.Color;
                    }
                    else if (_tillNextDropDelay != 1.5f) _tillNextDropDelay = 1.25f;
                    IncreaseComboMatchCount(match[0].GameObject.Position, true);
                    cleared = true;
                    continue;
                }

                // 4. An ordinary match (skipped when the running chain will clear its colour).
                if (cell.GetColored!.Color == chainColour) continue;
                // The cell where a special tile may appear. Online it is the middle entry of the
                // match, index 2 for four or five tiles, so no random number is drawn; offline it
                // is any tile of the match.
                int px, py;
                if (isOnlineMatch)
                {
                    if (ReportsColours)
                    {
                        var columns = new int[match.Count];
                        for (var i = 0; i < match.Count; i++) columns[i] = match[i].x;
                        ReturnColor(match.Count, columns);
                    }
                    (px, py) = (match[match.Count / 2].x, match[match.Count / 2].y);
                }
                else
                {
                    var pick = match[World.Random.Range(0, match.Count)];
                    (px, py) = (pick.x, pick.y);
                }
                IncreaseComboMatchCount(match[0].GameObject.Position, true);
                // Three tiles leave nothing, four a bomb, five or more a rainbow. Once clearState
                // is set no match leaves a special tile, so a settling board does not keep making
                // new ones.
                TileType? kind = clearState ? null : match.Count == 4 ? TileType.CLEAR_BOMB : match.Count > 4 ? TileType.CLEAR_COLOR : null;
                var rigged = match.Exists(static m => m.rigged);
                // One rigged tile makes the whole match rigged, and ClearTile passes that on to
                // each tile's Clear.
                if (rigged) foreach (var m in match) m.rigged = true;
                var colour = match[0].GetColored!.Color;
                // The compound assignment does not short-circuit, so ClearTile runs for each tile
                // even after one has returned true.
                foreach (var m in match) cleared |= ClearTile(m.x, m.y, false, false, false, rigged);
                if (kind is { } made)
                {
                    // ClearTile has just put an EMPTY tile here, which must go before the special
                    // tile takes the cell.
                    RemoveTile(tiles[px, py]);
                    SpawnNewTile(px, py, made, colour).GetColored?.SetColor(colour);
                }
            }
        }

        // 5.
        if (cleared) return true;
        _tillNextDropDelay = 0f;
        return false;
    }

    // Columns to refill around a bomb that went off in a match: match tiles off the blast's rows and columns.
    void ReportAroundBomb(S_Tile bomb, List<S_Tile> match)
    {
        if (!ReportsColours) return;
        var area = new List<(int x, int y)> { (bomb.x, bomb.y) };
        foreach (var (dx, dy) in new[] { (-1, 0), (1, 0), (0, -1), (0, 1) })
            if (InBoard(bomb.x + dx, bomb.y + dy)) area.Add((bomb.x + dx, bomb.y + dy));
        var columns = new List<int>();
        // Each match tile is compared with each blast cell, and its column is added once per cell
        // that differs in both x and y. With the bomb at (3, 3) in the row (2, 3), (3, 3), (4, 3),
        // only the cells above and below differ from the outer tiles, giving 2, 2, 4, 4.
        foreach (var m in match)
            foreach (var a in area)
                if (m.x != a.x && m.y != a.y) columns.Add(m.x);
        if (columns.Count > 0) ReturnColor(columns.Count, [.. columns]);
    }

    /// <summary>A bomb's blast: left, up, right, down of (tileX, tileY); every in-board neighbour counts.</summary>
    public void ClearBomb(int tileX, int tileY, bool bypassFillLimitation)
    {
        // 1. The columns are gathered only for a server to hear of them (a nested blast gathers its own).
        var columns = ReportsColours ? new List<int> { tileX } : null;
        // Starts at one for the bomb's own column and then grows with the list. A bomb at (3, 3)
        // well inside the board reports 3, 2, 3, 4, 3 with a count of 5; one in the corner (0, 0)
        // reports 0, 1, 0 with a count of 3.
        var count = 1;

        // 2.
        for (var d = -1; d <= 1; d += 2)
        {
            if (tileX + d >= 0 && tileX + d < xDim)
            {
                ClearTile(tileX + d, tileY, false, false, bypassFillLimitation, false);
                columns?.Add(tileX + d);
                count++;
            }
            if (tileY + d >= 0 && tileY + d < yDim)
            {
                ClearTile(tileX, tileY + d, false, false, bypassFillLimitation, false);
                columns?.Add(tileX);
                count++;
            }
        }

        // 3 and 4.
        if (InBoard(tileX, tileY)) IncreaseComboMatchCount(tiles[tileX, tileY].GameObject.Position, true);
        if (OnlineOrPractice && columns != null) ReturnColor(count, [.. columns]);
    }

    /// <summary>Clears every tile of a colour (with ANY every clearable tile), rainbow tiles excepted.</summary>
    public void ClearColor(ColorType color)
    {
        var columns = ReportsColours ? new List<int>() : null;
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                var t = tiles[x, y];
                var taken = color == ColorType.ANY ? t.Clearable : t.GetColored is { } c && c.Color == color;
                if (!taken || t.GetClearable is S_Tile_Clearable_Color) continue;
                ClearTile(x, y, false, false, false, false);
                // Added whether or not ClearTile accepted the tile, in order of rising x.
                columns?.Add(x);
            }
        }
        if (OnlineOrPractice && columns != null) ReturnColor(columns.Count, [.. columns]);
    }

    /// <summary>Sets off the rainbow and bomb tiles left when a cascade settles, then resolves the board again.</summary>
    IEnumerator ClearPowerFillRoutine()
    {
        while (true)
        {
            // 1. Rainbows: one per colour.
            var rainbowColours = powerFillColours;
            // The list is a field reused by each run, so colours from the last run must go first.
            rainbowColours.Clear();
            for (var x = 0; x < xDim; x++)
            {
                for (var y = 0; y < yDim; y++)
                {
                    var t = tiles[x, y];
                    if (t.type != TileType.CLEAR_COLOR) continue;
                    _tillNextDropDelay = 1.5f;
                    // Read before the press, which may change the tile; a second rainbow of the
                    // same colour is then skipped.
                    var colour = t.GetColored?.Color ?? ColorType.NULL;
                    if (rainbowColours.Contains(colour)) continue;
                    t.OnPlayerPressed(true);
                    rainbowColours.Add(colour);
                }
            }

            // 2. Bombs, unless their colour's chain will clear them.
            for (var x = 0; x < xDim; x++)
            {
                for (var y = 0; y < yDim; y++)
                {
                    var t = tiles[x, y];
                    if (t.type != TileType.CLEAR_BOMB) continue;
                    // Keeps the longer 1.5 delay when a rainbow has gone off in this run.
                    if (rainbowColours.Count == 0) _tillNextDropDelay = 1.25f;
                    if (!rainbowColours.Contains(t.GetColored?.Color ?? ColorType.NULL)) ClearTile(x, y, false, false, true, false);
                }
            }

            // 3 and 4.
            clearState = true;
            // The wait uses the delay chosen above, or the value left by an earlier pass if no
            // special tile was found, and the refill starts only after it.
            yield return Wait.Seconds(_tillNextDropDelay);
            DoFill();
            // Ends one run; when resumed, the loop starts again from the top, so the same
            // enumerator serves the next settling.
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>
    /// As the board settles every trap mark goes, and its icon a second later. The mark goes at once: lifted by a
    /// timer, it would still stand on a client whose screen ended within that second and be gone on the other.
    /// </summary>
    IEnumerator ClearTrapsDelay()
    {
        while (true)
        {
            foreach (var t in tiles) t.rigged = false;
            yield return Wait.Seconds(1f);
            // A trap placed since keeps its icon.
            foreach (var t in tiles)
                if (!t.rigged) t.trapIcon?.SetActive(false);
            yield return RoutineLoop.RunEnd;
        }
    }

    public void ClearTileEffect(Vector3 pos, ColorType color) => controllerTileClearEffect?.SpawnTileClearEffectColorShiftAtPos(color, pos);

    public void IncreaseComboMatchCount(Vector3 thisPosition, bool textActivated)
    {
        // The count rises even while passInitialMultiplier is off; only the banner is held back.
        _comboMatchCount += 1;
        if (passInitialMultiplier) S_ComboBanner.instance?.AnimateComboBanner(_comboMatchCount);
    }

    /// <summary>
    /// Has the shape of an event handler and ignores both arguments, so it can be subscribed
    /// directly.
    /// </summary>
    public void ResetComboCounter(object? sender, EventArgs args) => _comboMatchCount = 0;
}
