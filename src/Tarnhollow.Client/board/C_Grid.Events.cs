using Tarnhollow.Client.Match;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid
{
    static readonly ColorType[] ReportOrder = [ColorType.RED, ColorType.GREEN, ColorType.BLUE, ColorType.YELLOW, ColorType.PURPLE];

    /// <summary>Tells the server how many new tiles which columns need (event 13), with the board's colour counts.</summary>
    public void ReturnColor(int matchedList, int[] coordList)
    {
        // 2 and 3. Only an online board has a server to tell (a board without a match has none either).
        if (!ReportsColours) return;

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

        // The number of tiles travels as the number of columns.
        _ = matchedList;
        World.Realtime.RaiseEvent(EventCode.ColourReport, new ColourReport(counts, coordList).ToPayload());
    }

    public void ReturnBaseColorClear(int xCoords)
    {
        if (ReportsColours) ReturnColor(1, [xCoords]);
    }

    // Only an online match reports colours; a practice board builds no report.
    bool ReportsColours => isOnlineMatch && !IsPractice;

    /// <summary>The server's board events, 50 to 53; a malformed one is refused with a warning and changes nothing.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        switch (eventCode)
        {
            case EventCode.BoardFeed:
                if (Accept(BoardFeed.Decode(content), eventCode, out var feed)) StartPVPGrid(feed.Colours, feed.Upcoming);
                break;
            case EventCode.PerformSwap:
                if (isFilling || Pvp is { returnClickedStatus: true }) return;
                if (!Accept(TileSwap.Decode(content), eventCode, out var swap) || !Built(eventCode)) return;
                SwapTiles(tiles[swap.From.X, swap.From.Y], tiles[swap.To.X, swap.To.Y]);
                break;
            case EventCode.RemotePress:
                // In swap-turn mode the same code carries the mover's seconds left, which the match controller takes.
                if (isFilling || swapTurnMode || Pvp is { returnClickedStatus: true }) return;
                if (!Accept(RemotePress.Decode(content), eventCode, out var press) || !Built(eventCode)) return;
                if (press.Press is not { } cell)
                {
                    World.Log.Warning($"Board event {eventCode} refused: it needs the x and y of a tile");
                    return;
                }
                if (Pvp != null) Pvp.returnClickedStatus = true;
                tiles[cell.X, cell.Y].OnPlayerPressed(false);
                break;
            case EventCode.RefillColours:
                if (Accept(RefillColours.Decode(content), eventCode, out var refill)) ReceiveProbabilityColors(refill.Colours, refill.Columns);
                break;
        }
    }

    bool Accept<T>(Decoded<T> decoded, byte code, out T value) where T : struct => ReceivedEvent.Accept(decoded, World.Log, "Board", code, out value);

    bool Built(byte code)
    {
        if (_gridStarted) return true;
        World.Log.Warning($"Board event {code} refused: the board is not built");
        return false;
    }
}
