using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid
{
    static readonly ColorType[] ReportOrder = [ColorType.RED, ColorType.GREEN, ColorType.BLUE, ColorType.YELLOW, ColorType.PURPLE];

    /// <summary>Tells the server how many new tiles which columns need (event 13), with the board's colour counts.</summary>
    public void ReturnColor(int matchedList, int[] coordList)
    {
        // 1. Counted in the order RED, GREEN, BLUE, YELLOW, PURPLE — not the colours' own order.
        var counts = new int[ReportOrder.Length];
        for (var x = 0; x < xDim; x++)
        {
            for (var y = 0; y < yDim; y++)
            {
                if (tiles[x, y]?.GetColored is not { } colored) continue;
                var slot = Array.IndexOf(ReportOrder, colored.Color);
                if (slot >= 0) counts[slot]++;
            }
        }

        // 2 and 3. Only an online board has a server to tell (a board without a match has none either).
        if (IsPractice || !isOnlineMatch) return;
        World.Realtime.RaiseEvent(BoardEvents.ColourReport, [counts, matchedList, coordList]);
    }

    public void ReturnBaseColorClear(int xCoords) => ReturnColor(1, [xCoords]);

    /// <summary>The server's board events, 50 to 53; a malformed one is refused with a warning and changes nothing.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        if (eventCode is < BoardEvents.BoardFeed or > BoardEvents.RefillColours) return;
        if (content is not object[] payload)
        {
            World.Log.Warning($"Board event {eventCode} refused: its payload is not an array");
            return;
        }
        switch (eventCode)
        {
            case BoardEvents.BoardFeed:
                if (Arrays(payload, eventCode) is { } feeds) StartPVPGrid(feeds.first, feeds.second);
                break;
            case BoardEvents.PerformSwap:
                if (isFilling || Pvp is { returnClickedStatus: true }) return;
                if (Cells(payload, 2, eventCode) is not { } swap) return;
                var (a, b) = (tiles[swap[0], swap[1]], tiles[swap[2], swap[3]]);
                SwapTiles(a, b);
                break;
            case BoardEvents.RemotePress:
                if (isFilling || swapTurnMode || Pvp is { returnClickedStatus: true }) return;
                if (Cells(payload, 1, eventCode) is not { } press) return;
                if (Pvp != null) Pvp.returnClickedStatus = true;
                tiles[press[0], press[1]].OnPlayerPressed(false);
                break;
            case BoardEvents.RefillColours:
                if (Arrays(payload, eventCode) is { } refill) ReceiveProbabilityColors(refill.first, refill.second);
                break;
        }
    }

    (int[] first, int[] second)? Arrays(object[] payload, byte code)
    {
        if (payload.Length >= 2 && payload[0] is int[] first && payload[1] is int[] second) return (first, second);
        World.Log.Warning($"Board event {code} refused: it needs two integer arrays");
        return null;
    }

    // The integers of `cells` board cells (x, y pairs), or null (logged) when any is missing or off the board.
    int[]? Cells(object[] payload, int cells, byte code)
    {
        if (!_gridStarted)
        {
            World.Log.Warning($"Board event {code} refused: the board is not built");
            return null;
        }
        var values = new int[cells * 2];
        for (var i = 0; i < values.Length; i++)
        {
            if (i >= payload.Length || payload[i] is not int v)
            {
                World.Log.Warning($"Board event {code} refused: element {i} is missing or not an integer");
                return null;
            }
            values[i] = v;
        }
        for (var i = 0; i < values.Length; i += 2)
        {
            if (InBoard(values[i], values[i + 1])) continue;
            World.Log.Warning($"Board event {code} refused: ({values[i]}, {values[i + 1]}) is off the board");
            return null;
        }
        return values;
    }
}
