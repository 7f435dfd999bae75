/*
 * Tallies cleared tiles from one Init call to the next. The Add methods count per colour, while
 * AddTilePosition separately keeps one position per colour for GetTilePosition. Neither updates
 * the other.
 */
using System.Numerics;

namespace Tarnhollow.Client.Board;

/// <summary>The tiles cleared since the tally was last published: counts per colour and each colour's first cell.</summary>
public sealed class ClearedTiles : EventArgs
{
    // One entry a colour at most.
    public readonly List<TileClearInfo> clearedPositions = new(5);
    /// <summary>
    /// True from Init until the first counted tile; a new instance starts false, and
    /// AddTilePosition leaves it alone.
    /// </summary>
    public bool clean;
    public int blue;
    public int red;
    public int yellow;
    public int purple;
    public int green;

    public void Init()
    {
        blue = red = yellow = purple = green = 0;
        clearedPositions.Clear();
        clean = true;
    }

    public void AddBlue() { blue++; clean = false; }
    public void AddRed() { red++; clean = false; }
    public void AddYellow() { yellow++; clean = false; }
    public void AddPurple() { purple++; clean = false; }
    public void AddGreen() { green++; clean = false; }

    public void AddTilePosition(TileClearInfo clearedTileInfo)
    {
        foreach (var entry in clearedPositions)
            if (entry.color == clearedTileInfo.color) return;
        clearedPositions.Add(clearedTileInfo);
    }

    public Vector2 GetTilePosition(ColorType color)
    {
        foreach (var entry in clearedPositions)
            if (entry.color == color) return entry.pos;
        // A colour with no entry gives the same result as one stored at (0, 0).
        return Vector2.Zero;
    }

    public int TotalTileCount => blue + red + yellow + purple + green;

    /// <summary>
    /// True while no colour has reached three: two of each, ten in all, still gives true.
    /// </summary>
    public bool EmptyCleared => blue <= 2 && red <= 2 && yellow <= 2 && purple <= 2 && green <= 2;
}
