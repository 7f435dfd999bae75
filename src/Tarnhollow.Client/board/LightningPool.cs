using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// The pieces of the board's lightning chains, made once and reused: a chain takes a segment per hop and a glow
/// per touch-down, and hands them all back when it clears. Pieces in use stand at the top of the scene, as new ones
/// would; idle ones wait hidden under the board. Nothing here
/// draws a random number, so a pool filled ahead of play leaves the match's random sequence as it was.
/// </summary>
public sealed class LightningPool
{
    readonly C_Grid grid;
    readonly Pool<LightningController> segments;
    readonly Pool<GameObject> glows;
    readonly Stack<List<S_Tile>> tileLists = new();
    GameObject? idle;

    public LightningPool(C_Grid grid)
    {
        this.grid = grid;
        segments = new(Pool<LightningController>.SwitchedOff, MakeSegment);
        glows = new(Pool<GameObject>.SwitchedOff, MakeGlow);
    }

    World World => grid.World;

    GameObject Idle => idle ??= World.Create("LightningPool", grid.GameObject);

    /// <summary>Fills the pool ahead of play, so the chains of a match make nothing.</summary>
    public void Reserve(int segmentCount, int glowCount, int chainCount)
    {
        // A chain's list holds at most every tile of the board.
        while (tileLists.Count < chainCount) tileLists.Push(new List<S_Tile>(grid.xDim * grid.yDim));
        segments.Reserve(segmentCount, static segment =>
        {
            segment.GameObject.SetActive(false);
            segment.Strip?.MakePieces();
        });
        glows.Reserve(glowCount, static glow => glow.SetActive(false));
    }

    /// <summary>A segment placed at <paramref name="at"/>, awake, its bolt shown again.</summary>
    public LightningController? TakeSegment(Vector3 at)
    {
        var segment = segments.FirstIdle();
        if (segment == null)
        {
            segment = segments.Make();
            if (segment == null) return null;
            segment.GameObject.SetActive(false);
        }
        segment.GameObject.SetParent(null);
        segment.GameObject.Position = at;
        segment.Strip?.GameObject.SetActive(true);
        segment.GameObject.SetActive(true);
        return segment;
    }

    /// <summary>A glow shown at <paramref name="at"/>.</summary>
    public void ShowGlow(Vector3 at)
    {
        if (glows.Take() is not { } glow) return;
        glow.SetActive(false);
        glow.SetParent(null);
        glow.Position = at;
        glow.SetActive(true);
    }

    /// <summary>A segment or glow goes back to wait, hidden.</summary>
    public void Release(GameObject piece)
    {
        if (piece.IsDestroyed) return;
        piece.SetActive(false);
        piece.SetParent(Idle);
    }

    /// <summary>A list for a new chain's tiles, empty; the chain hands it back as it clears.</summary>
    public List<S_Tile> TakeTileList() => tileLists.Count > 0 ? tileLists.Pop() : [];

    public void ReturnTileList(List<S_Tile> list)
    {
        list.Clear();
        tileLists.Push(list);
    }

    LightningController? MakeSegment() => World.Resources.Instantiate(LightningController.SegmentTemplate, Idle)?.GetComponent<LightningController>();

    GameObject? MakeGlow() => World.Resources.Instantiate(LightningController.GlowTemplate, Idle);
}
