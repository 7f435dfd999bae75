using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Board;

public sealed partial class C_Grid : IServerEvents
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

    // The server's board events, 50 to 53, decoded where they arrived; a badly timed one is refused with a warning
    // and changes nothing.

    public void OnBoardFeed(BoardFeed feed) => StartPVPGrid(feed.Colours, feed.Upcoming);

    public void OnPerformSwap(TileSwap swap)
    {
        if (isFilling || Pvp is { returnClickedStatus: true } || !Built(EventCode.PerformSwap)) return;
        SwapTiles(tiles[swap.From.X, swap.From.Y], tiles[swap.To.X, swap.To.Y]);
    }

    public void OnRemotePress(RemotePress press)
    {
        // In swap-turn mode the same code carries the mover's seconds left, which the match controller takes.
        if (isFilling || swapTurnMode || Pvp is { returnClickedStatus: true } || !Built(EventCode.RemotePress)) return;
        if (press.Press is not { } cell)
        {
            World.Log.Warning($"Board event {EventCode.RemotePress} refused: it needs the x and y of a tile");
            return;
        }
        if (Pvp != null) Pvp.returnClickedStatus = true;
        tiles[cell.X, cell.Y].OnPlayerPressed(false);
    }

    public void OnRefillColours(RefillColours refill) => ReceiveProbabilityColors(refill.Colours, refill.Columns);

    bool Built(byte code)
    {
        if (_gridStarted) return true;
        World.Log.Warning($"Board event {code} refused: the board is not built");
        return false;
    }
}
