using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// During the own swap phase, outlines the tiles that already stand in lines of three or more: those clear when the
/// turn ends, so the player sees what the swaps so far have built. One outline per cell, made once.
/// </summary>
public sealed class PendingClearOutline : Component
{
    /// <summary>The outline of each cell, by column and row; the template makes them, hidden.</summary>
    public GameObject[,] outlines = new GameObject[0, 0];

    bool[,] marked = new bool[0, 0];

    protected override void LateUpdate()
    {
        var grid = C_Grid.instance;
        var showing = grid != null && IBoardMatch.Seat.Current is { } pvp && InSwapPhase(pvp, grid);
        if (showing) Mark(grid!);
        for (var x = 0; x < outlines.GetLength(0); x++)
        for (var y = 0; y < outlines.GetLength(1); y++)
        {
            var on = showing && marked[x, y];
            var outline = outlines[x, y];
            if (on) outline.Position = grid!.tiles[x, y].GameObject.Position with { Z = outline.Position.Z };
            if (outline.ActiveSelf != on) outline.SetActive(on);
        }
    }

    // The own turn with moves left, before the board resolves.
    static bool InSwapPhase(IBoardMatch pvp, C_Grid grid) =>
        grid is { swapTurnMode: true, _gridStarted: true, isFilling: false, gameOver: false }
        && pvp is { whosePlayerTurn: true, returnFillStatus: false, enablePostPhaseSkill: false }
        && pvp.AnyOwnPipLit;

    // Marks every tile of a run of three or more of one colour, across or down.
    void Mark(C_Grid grid)
    {
        var (w, h) = (grid.xDim, grid.yDim);
        if (marked.GetLength(0) != w || marked.GetLength(1) != h) marked = new bool[w, h];
        else Array.Clear(marked);
        if (outlines.GetLength(0) < w || outlines.GetLength(1) < h) return;
        for (var y = 0; y < h; y++) MarkRuns(grid, 0, y, 1, 0, w);
        for (var x = 0; x < w; x++) MarkRuns(grid, x, 0, 0, 1, h);
    }

    void MarkRuns(C_Grid grid, int x0, int y0, int dx, int dy, int length)
    {
        var start = 0;
        for (var i = 1; i <= length; i++)
        {
            if (i < length && SameColour(grid, x0 + dx * start, y0 + dy * start, x0 + dx * i, y0 + dy * i)) continue;
            if (i - start >= 3 && Colour(grid, x0 + dx * start, y0 + dy * start) != null)
                for (var k = start; k < i; k++) marked[x0 + dx * k, y0 + dy * k] = true;
            start = i;
        }
    }

    static bool SameColour(C_Grid grid, int x1, int y1, int x2, int y2) =>
        Colour(grid, x1, y1) is { } a && Colour(grid, x2, y2) is { } b && a == b;

    static ColorType? Colour(C_Grid grid, int x, int y) =>
        grid.tiles[x, y] is { matchable: true, GetColored: { } colored } && colored.Color != ColorType.ANY ? colored.Color : null;
}
