using System.Collections;
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid
{
    /// <summary>Builds the online board from the server's colours (event 50). False, changing nothing, on a bad feed.</summary>
    public bool StartPVPGrid(int[] preMatchedFeed, int[] feed)
    {
        // Everything is checked before anything is built, so a refused feed leaves no half-made
        // board. On a 7 by 6 board with 6 upcoming rows this asks for 42 board colours and 48
        // upcoming ones: the last queue read below is feed[6 * 6 + 11], index 47.
        if (preMatchedFeed.Length < xDim * yDim || feed.Length < xDim * preGeneratedRows + preGeneratedRows ||
            !AllColours(preMatchedFeed, allowNull: false) || !AllColours(feed, allowNull: true))
        {
            World.Log.Warning($"Board feed refused: {preMatchedFeed.Length} board colours and {feed.Length} upcoming colours, or a colour outside the five");
            return false;
        }
        if (_gridStarted)
        {
            World.Log.Warning("Board feed refused: the board is already built");
            return false;
        }

        // 1.
        InitializeComponents();

        // 2. The board and the upcoming colours.
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                // Both feeds run column by column, so cell (2, 3) takes entry 2 * 6 + 3 = 15.
                // SpawnNewTile ignores the colour argument for a NORMAL tile, which is why the
                // colour is set separately. The same y indexes the upcoming rows, so yDim must not
                // exceed preGeneratedRows.
                var tile = SpawnNewTile(x, y, TileType.NORMAL, ColorType.ANY);
                tile.GetColored?.SetColor((ColorType)preMatchedFeed[x * yDim + y]);
                tile.GameObject.SetActive(false);
                generatedDrops[x, y] = (ColorType)feed[x * preGeneratedRows + y];
            }
        }
        RefreshPreviews();

        // 3. The queues, read with a stride of one column's upcoming rows: they overlap the next column's.
        for (var x = 0; x < xDim; x++)
            for (var j = preGeneratedRows; j < 2 * preGeneratedRows; j++)
                receivedColorServer[x].serverColor.Add((ColorType)feed[x * preGeneratedRows + j]);

        // 4.
        StartRoutine(DelayDrop());
        Pvp?.StartTimer(1.25f, Pvp.whosePlayerTurn);
        _initialized = true;
        // Raised only once the tables are full: Update and the server's swap and press events hold
        // back until then, and a second feed or InitializeComponents call changes nothing
        // afterwards.
        _gridStarted = true;
        return true;
    }

    static bool AllColours(int[] values, bool allowNull)
    {
        // The range pattern is tested as a whole before the &&, so a value outside 0 to YELLOW
        // fails unless it is NULL and allowNull is set.
        foreach (var v in values)
            if (v is < 0 or > (int)ColorType.YELLOW && !(allowNull && v == (int)ColorType.NULL)) return false;
        return true;
    }

    /// <summary>Builds the practice board: random colours until no cell makes a match.</summary>
    public void StartPreMatchedGrid()
    {
        // 1.
        InitializeComponents();
        // Every cell is filled before the first match search, because Scan reads neighbouring
        // cells without a null check.
        for (var x = 0; x < xDim; x++)
            for (var y = 0; y < yDim; y++)
                SpawnNewTile(x, y, TileType.NORMAL, ColorType.ANY).GameObject.SetActive(false);

        // 2.
        bool anyMatch;
        // One match anywhere rerolls the whole board, not just the matching tiles; the scan stops
        // at the first match, and the loop ends only after a full scan without one.
        do
        {
            for (var x = 0; x < xDim; x++)
            {
                for (var y = 0; y < yDim; y++)
                {
                    var colored = tiles[x, y].GetColored;
                    colored?.SetColor((ColorType)World.Random.Range(0, colored.NumColors));
                }
            }
            anyMatch = false;
            for (var x = 0; x < xDim && !anyMatch; x++)
                for (var y = 0; y < yDim && !anyMatch; y++)
                    anyMatch = tiles[x, y].Clearable && GetMatch(tiles[x, y], x, y) != null;
        } while (anyMatch);

        // 3.
        StartRoutine(DelayDrop());
        if (IsPractice) Pvp!.StartTimer(8f, Pvp.whosePlayerTurn);
        _initialized = true;
        _gridStarted = true;
    }

    /// <summary>The opening drop-in: row by row from the bottom, 0.1 s apart, every tile falls in from above.</summary>
    public IEnumerator DelayDrop()
    {
        if (isOnlineMatch && Pvp is { justReceivedTurn: false }) Pvp.SetInteractOverlay(true);
        // The cell is read when its row's turn comes, so a swap made during the drop-in is
        // respected: whichever tile now holds the cell falls into it. The table itself is not
        // changed here, only positions and visibility.
        for (var y = yDim - 1; y >= 0; y--)
        {
            for (var x = 0; x < xDim; x++)
            {
                var tile = tiles[x, y];
                tile.GameObject.Position = new System.Numerics.Vector3(GetWorldPosition(x, -1), tile.GameObject.Position.Z);
                tile.GameObject.SetActive(true);
                if (tile.GetMovable is not { } movable) continue;
                // Marking the tile as falling keeps CheckGridTilesDrop from moving it again and
                // keeps FillingRoutine waiting until it lands.
                OnTileStartDrop(tile);
                movable.Move(x, y, true, 0f, _dropTime, true);
            }
            yield return Wait.Seconds(0.1f);
        }
    }

    /// <summary>
    /// With 6 rows, the normal fill enters at row 0 from outside row -1, and the inverted fill
    /// enters at row 5 from outside row 6.
    /// </summary>
    int EntryRow => invertedFillActive ? yDim - 1 : 0;

    int OutsideRow => invertedFillActive ? yDim : -1;

    /// <summary>One drop pass: every movable tile that isn't falling moves over the empty run in front of it.</summary>
    public void CheckGridTilesDrop()
    {
        // The side a pass starts from alternates. DropTile only looks within one column, so this
        // changes the order in which tiles set off, not where they land.
        inverse = !inverse;
        // The normal fill works from the bottom up, so a tile sees the gap that the one below it
        // has just left; the bottom row cannot fall and is skipped. In the inverted fill, with
        // cell 0 empty and tiles in 1 and 2, tile 2 is visited while still blocked and moves in a
        // later pass at the earliest.
        for (var y = invertedFillActive ? yDim - 1 : yDim - 2; y >= 0; y--)
        {
            for (var i = 0; i < xDim; i++)
            {
                var x = inverse ? xDim - 1 - i : i;
                var tile = tiles[x, y];
                if (tile.GetMovable is { doingFill: false }) DropTile(tile);
            }
        }
    }

    public void DropTile(S_Tile tile)
    {
        // Walks from the tile's own row to the last EMPTY cell in an unbroken run. For example, a
        // tile entering the inverted fill at row 6 with rows 5 to 3 empty and row 2 taken ends
        // with b = 3.
        var x = tile.x;
        var y0 = tile.y;
        var b = y0;
        if (invertedFillActive)
            while (b > 0 && tiles[x, b - 1].type == TileType.EMPTY) b--;
        else
            while (b < yDim - 1 && tiles[x, b + 1].type == TileType.EMPTY) b++;
        if (b == y0) return;

        OnTileStartDrop(tile);
        // The EMPTY tile in the target cell must go before the cell is overwritten, or its object
        // would be left behind with no cell pointing to it.
        RemoveTile(tiles[x, b]);
        tile.GetMovable!.Move(x, b, true, 0f, _dropTime, true);
        tiles[x, b] = tile;
        // The vacated cell gets an EMPTY tile so that every cell keeps holding one. A tile coming
        // from OutsideRow left no cell, and writing there would be outside the table.
        if (y0 != OutsideRow) SpawnNewTile(x, y0, TileType.EMPTY, ColorType.ANY);
    }

    public void OnTileStartDrop(S_Tile tile)
    {
        // The flag, the list entry and the landing callback belong together and are undone
        // together in OnTileDropEnd; an entry left in _fillingList would keep FillingRoutine from
        // ending.
        var movable = tile.GetMovable!;
        movable.doingFill = true;
        _fillingList.Add(movable);
        tile.OnTileDropEnd.Add(dropEnded);
    }

    // Made once: a method named as a delegate is a new one each time.
    readonly Action<S_Tile> dropEnded;

    public void OnTileDropEnd(S_Tile tile)
    {
        var movable = tile.GetMovable!;
        movable.doingFill = false;
        _fillingList.Remove(movable);
        // Unsubscribing here stops callbacks from piling up on a tile that drops many times.
        tile.OnTileDropEnd.Remove(dropEnded);
    }

    /// <summary>New tiles for every column whose entry cell is empty; true when any was made.</summary>
    public bool CheckTopRow()
    {
        var created = false;
        for (var x = 0; x < xDim; x++)
        {
            // Each call makes at most one tile per column. With three empty cells the new tile
            // flies to the farthest, the entry cell stays EMPTY, and the next call supplies
            // another.
            if (tiles[x, EntryRow].type != TileType.EMPTY) continue;

            // 1. A new tile just outside the board; it joins the table when it drops.
            var tile = CreateTile(TileType.NORMAL, x, OutsideRow);
            // DropTile starts from the tile's own x and y, which CreateTile does not set, so Init
            // has to come first.
            tile.Init(x, OutsideRow, TileType.NORMAL, this);
            if (tile.genericType == GenericTileType.RAINBOW_TILE) tile.matchable = false;

            // 2 and 3. Its colour, then the drop.
            tile.GetColored?.SetColor(NextDropColour(x));
            DropTile(tile);
            created = true;
        }
        return created;
    }

    ColorType NextDropColour(int x)
    {
        if (_customColorDropList.Count > 0)
        {
            var forced = _customColorDropList[0];
            _customColorDropList.RemoveAt(0);
            return forced;
        }
        if (!isOnlineMatch || IsPractice) return Choose(GridColorReturn(tiles));

        var next = generatedDrops[x, 0];
        ShiftUpcoming(x);
        RefreshPreviews();
        if (next != ColorType.NULL) return next;
        // The server sends a colour for every refill (none once the match has its result); without one the tile still
        // needs a colour. Both clients hold the same board here, so a draw made from the board, not from this
        // client's generator, keeps them alike.
        World.Log.Warning($"No upcoming colour for column {x}; chose one from the board");
        return Choose(GridColorReturn(tiles), BoardDraw(x));
    }

    // A number in [0, 1) that depends only on the board's colours, the column and how many draws came before (or a
    // board that comes back to the same colours would draw the same tiles, and cascade, for ever).
    double BoardDraw(int x)
    {
        var hash = 2166136261u;
        foreach (var tile in tiles) hash = (hash ^ (uint)(tile?.GetColored?.Color ?? ColorType.NULL)) * 16777619u;
        hash = (hash ^ (uint)x) * 16777619u;
        hash = (hash ^ (uint)boardDraws++) * 16777619u;
        hash ^= hash >> 15;
        hash *= 0x2C1B3C6Du;
        hash ^= hash >> 12;
        return (hash >> 8) / (double)(1 << 24);
    }

    int boardDraws;

    // [x, 0] takes the first later colour that is known, the rest move up, and the last takes the queue's head.
    void ShiftUpcoming(int x)
    {
        var rows = preGeneratedRows;
        // With upcoming [RED, NULL, NULL, BLUE, GREEN, PURPLE] and YELLOW queued, k stops at 3 and
        // the column becomes [BLUE, GREEN, PURPLE, NULL, NULL, YELLOW].
        var k = 1;
        while (k < rows - 1 && generatedDrops[x, k] == ColorType.NULL) k++;
        // Since k is at least 1, each read lies ahead of the write, so the column can be shifted
        // in place.
        for (var i = 0; i < rows - 1; i++)
            generatedDrops[x, i] = k + i < rows ? generatedDrops[x, k + i] : ColorType.NULL;
        var queue = receivedColorServer[x].serverColor;
        if (queue.Count > 0)
        {
            generatedDrops[x, rows - 1] = queue[0];
            queue.RemoveAt(0);
        }
        else
        {
            generatedDrops[x, rows - 1] = ColorType.NULL;
            World.Log.Warning($"Column {x} has no colour queued from the server");
        }
    }

    void RefreshPreviews()
    {
        for (var i = 0; i < newUpcomingTiles.Length && i < xDim * preGeneratedRows; i++)
        {
            // The previews run row by row, unlike the feeds: with 7 columns, preview 9 shows
            // column 2, row 1.
            var colour = (int)generatedDrops[i % xDim, i / xDim];
            newUpcomingTiles[i].Sprite = colour >= 0 && colour < tileColorOrig.Length ? tileColorOrig[colour] : null;
        }
    }

    static readonly ColorType[] ChoiceOrder = [ColorType.RED, ColorType.BLUE, ColorType.GREEN, ColorType.YELLOW, ColorType.PURPLE];

    /// <summary>The local refill weights: rarer colours on the board weigh more. The board's one array, filled anew each call.</summary>
    public ProbabilityVariant[] GridColorReturn(S_Tile[,] thisGrid)
    {
        // 1. Count.
        var variants = test.Length == ChoiceOrder.Length ? test : new ProbabilityVariant[ChoiceOrder.Length];
        // Starting again from zero matters because the array still holds the previous call's
        // weights in sorted order.
        for (var i = 0; i < variants.Length; i++) variants[i] = new ProbabilityVariant(ChoiceOrder[i], 0f);
        foreach (var tile in thisGrid)
        {
            if (tile?.GetColored is not { } colored) continue;
            var index = Array.IndexOf(ChoiceOrder, colored.Color);
            if (index >= 0) variants[index].amount += 1f;
        }

        // 2. Sort, keeping ties in order.
        SortByAmount(variants);

        // 3. The rarest takes 2.5 × the highest count, the commonest 0.25 × the lowest; the middle keeps its own.
        for (var i = 0; i < 2; i++)
        {
            (variants[i].amount, variants[4 - i].amount) = (variants[4 - i].amount, variants[i].amount);
            // Counts of BLUE 4, PURPLE 6, GREEN 8, RED 10 and YELLOW 12 become weights of 30, 25,
            // 8, 1.5 and 1, so BLUE is drawn about 46% of the time. If a colour is missing from
            // the board, the commonest one gets weight 0. The 4 - i pairing relies on exactly five
            // entries.
            variants[i].amount *= 2.5f;
            variants[4 - i].amount *= 0.25f;
        }

        // 4.
        SortByAmount(variants);
        test = variants;
        return variants;
    }

    static void SortByAmount(ProbabilityVariant[] variants)
    {
        for (var i = 1; i < variants.Length; i++)
        {
            var item = variants[i];
            var j = i - 1;
            // The strict comparison leaves equal amounts in their earlier order, so ties follow
            // ChoiceOrder on the first sort.
            while (j >= 0 && variants[j].amount > item.amount)
            {
                variants[j + 1] = variants[j];
                j--;
            }
            variants[j + 1] = item;
        }
    }

    public ColorType Choose(ProbabilityVariant[] thisProbability) => Choose(thisProbability, World.Random.Value);

    /// <summary>The colour at <paramref name="draw"/> (0 to 1) of the weights' running total.</summary>
    public static ColorType Choose(ProbabilityVariant[] thisProbability, double draw)
    {
        var total = 0f;
        foreach (var v in thisProbability) total += v.amount;
        var r = (float)draw * total;
        foreach (var v in thisProbability)
        {
            if (r <= v.amount) return v.thisColor;
            r -= v.amount;
        }
        return thisProbability[0].thisColor;
    }

    /// <summary>Appends received colours to the columns' queues (event 53). False, changing nothing, when a column is off the board.</summary>
    public bool ReceiveProbabilityColors(int[] probabilityColors, int[] thisCoord)
    {
        // The queues are made in InitializeController, so colours arriving before that are
        // refused.
        if (probabilityColors.Length != thisCoord.Length || receivedColorServer.Length < xDim)
        {
            World.Log.Warning("Refill colours refused: colours and columns differ in number, or the board is not ready");
            return false;
        }
        // All entries are checked before any is added, so a bad one cannot leave some columns
        // topped up.
        for (var i = 0; i < thisCoord.Length; i++)
        {
            if (thisCoord[i] is >= 0 and < 7 && probabilityColors[i] is >= 0 and <= (int)ColorType.YELLOW) continue;
            World.Log.Warning($"Refill colours refused: entry {i} is colour {probabilityColors[i]} for column {thisCoord[i]}");
            return false;
        }
        // A column may appear several times; its colours join the queue in the order received.
        for (var i = 0; i < thisCoord.Length; i++)
            receivedColorServer[thisCoord[i]].serverColor.Add((ColorType)probabilityColors[i]);
        return true;
    }

    // Online the board reports itself settled once the move's last units have landed too: the server opens the skill
    // phase when both boards have, so no cast meets a unit still in flight on either side.
    IEnumerator ReportSettled()
    {
        while (C_GameManager.instance is { UnitsInFlight: > 0 }) yield return null;
        World.Realtime.RaiseEvent(EventCode.BoardSettled, null);
    }

    /// <summary>Drop passes until nothing falls and nothing new is needed.</summary>
    IEnumerator FillingRoutine()
    {
        while (true)
        {
            while (true)
            {
                CheckGridTilesDrop();
                yield return Wait.Seconds(_fillTime);
                var created = CheckTopRow();
                if (_fillingList.Count > 0 || created) continue;
                // All has landed, but a tile still falling when the last pass ran may now stand over a gap: which
                // tiles those are depends on the frames, so one more pass drops them before the board counts as full.
                CheckGridTilesDrop();
                if (_fillingList.Count == 0) break;
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>Starts the cascade unless one is running.</summary>
    public void DoFill()
    {
        if (fillRoutine is { IsRunning: true }) return;
        if (swapTurnMode && Pvp is { } pvp)
        {
            pvp.returnFillStatus = true;
            pvp.SetInteractOverlay(true);
            if (!clearState)
            {
                pvp.HideDisco();
                pvp.HideCloud();
            }
        }
        fillRoutine = StartRoutine(fillLoop.Next());
    }

    IEnumerator Fill()
    {
        while (true)
        {
            // 1.
            if (OnlineOrPractice)
            {
                if (Pvp != null) Pvp.justReceivedTurn = false;
                yield return Wait.Seconds(0.1f);
                if (!swapTurnMode && Pvp != null)
                {
                    Pvp.returnFillStatus = true;
                    Pvp.RemoveTurnIndicator();
                }
            }
            needsRefill = true;

            // 2. Drop, refill and clear until a pass clears nothing.
            while (needsRefill)
            {
                // A rainbow's chain runs for as long as its hops take frames to fly; the cascade goes on only once
                // it has cleared its colour, so both clients drop the same tiles into the same gaps.
                while (runningChains > 0) yield return null;
                isFilling = true;
                yield return Wait.Seconds(_clickedDropDelay);
                yield return Wait.Seconds(_fillTimeWait);
                _clickedDropDelay = 0f;

                yield return fillingLoop.Next();

                needsRefill = ClearAllValidMatches();
                yield return Wait.Seconds(_tillNextDropDelay);

                if (!passInitialMultiplier) _comboMatchCount = 0;
                passInitialMultiplier = true;
            }

            // 3. Settled.
            clearState = false;
            isFilling = false;
            gridInteractable = true;
            fillRoutine = null;

            // 4. The end of a move in swap-turn mode.
            if (OnlineOrPractice && swapTurnMode && onEndingClear)
            {
                if (!ReturnGridPowerStatus())
                {
                    OnFillDone?.Invoke(this, EventArgs.Empty);
                    passInitialMultiplier = false;
                    if (Pvp != null) Pvp.returnFillStatus = Pvp.returnClickedStatus = false;
                    StartRoutine(fillingLoop.Next());
                    if (IsPractice) Pvp!.PostPhaseSkillCheck(Pvp.whosePlayerTurn);
                    else StartRoutine(ReportSettled());
                    StartRoutine(clearTrapsLoop.Next());
                }
                else StartRoutine(powerFillLoop.Next());
            }
            yield return RoutineLoop.RunEnd;
        }
    }
}
