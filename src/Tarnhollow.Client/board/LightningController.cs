using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// One segment of a rainbow tile's lightning chain: its head flies to the next tile of the chain's colour, then
/// the next segment starts from there. The last one, after 0.7 s, removes the rainbow and clears the colour.
/// </summary>
public sealed class LightningController : Component
{
    public const string SegmentTemplate = "LightingGod";
    public const string GlowTemplate = "glow";

    public Vector3 GoalPos;
    public Vector3 Location;
    public GameObject? LastNode;
    public float Speed = 14f;
    public List<GameObject> Node1 = [];
    public List<GameObject> Node2 = [];
    public List<S_Tile> AllTile = [];
    public S_Tile? ini;
    public S_Tile lockedInCrystal = null!;
    public ColorType lockedInColor;
    public C_Grid _controllerGrid = null!;
    public LightningStrip? Strip;

    // Made once per segment, before play: a pooled segment hops in many chains.
    readonly RoutineLoop goLoop, clearLoop;

    public LightningController()
    {
        goLoop = new RoutineLoop(Go);
        clearLoop = new RoutineLoop(Clear);
    }

    public void Initialize(Vector3 initialPos, Vector3 goalPos, List<S_Tile> a, GameObject? lastNode, C_Grid controllerGrid, S_Tile thisTile, ColorType passColor)
    {
        GoalPos = goalPos;
        Location = initialPos;
        AllTile = a;
        LastNode = lastNode;
        _controllerGrid = controllerGrid;
        lockedInCrystal = thisTile;
        lockedInColor = passColor;
        foreach (var node in Node1) node.Position = initialPos;
        foreach (var node in Node2) node.Position = initialPos;
        StartRoutine(goLoop.Next());
    }

    IEnumerator Go()
    {
        while (true)
        {
            // 1. The head runs along the straight line, both axes together making up the speed.
            while (Vector3.Distance(GoalPos, Location) > 1f)
            {
                var start = Node1.Count > 0 ? Node1[0].Position : Location;
                var dx = MathF.Abs(GoalPos.X - start.X);
                var dy = MathF.Abs(GoalPos.Y - start.Y);
                var step = Speed * World.Clock.DeltaTime;
                var sum = dx + dy;
                Location = new Vector3(
                    Toward(Location.X, GoalPos.X, sum > 0 ? dx / sum * step : step),
                    Toward(Location.Y, GoalPos.Y, sum > 0 ? dy / sum * step : step), 0f);
                foreach (var node in Node2) node.Position = Location;
                yield return null;
            }

            // 2. Arrived: a glow here, then the next hop.
            _controllerGrid.Lightning.ShowGlow(GoalPos);
            FindClosestToGo(GoalPos, AllTile);
            yield return RoutineLoop.RunEnd;
        }
    }

    static float Toward(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.Sign(to - from) * maxStep;

    public void FindClosestToGo(Vector3 Pos, List<S_Tile> allTile)
    {
        // 1 and 2. The nearest tile still there; none left ends the chain.
        var target = Nearest(Pos, allTile);
        if (target == null)
        {
            StartRoutine(clearLoop.Next());
            return;
        }

        // 3 and 4. A new segment from here to it.
        var segment = _controllerGrid.Lightning.TakeSegment(new Vector3(GoalPos.X, GoalPos.Y, -2f));
        Reach(target, allTile);
        segment?.Initialize(GoalPos with { Z = -1f }, target.WorldPosition with { Z = -1f }, allTile, GameObject, _controllerGrid, lockedInCrystal, lockedInColor);

        // 5.
        _controllerGrid.thisAudioManager?.PlaySoundOneShot(_controllerGrid.lightningTile, AudioCategory.SFXGameplay);
    }

    /// <summary>The tile of the list nearest to <paramref name="from"/>; ties go to the later one, gone tiles are skipped.</summary>
    public static S_Tile? Nearest(Vector3 from, List<S_Tile> allTile)
    {
        S_Tile? best = null;
        var bestDistance = float.MaxValue;
        foreach (var tile in allTile)
        {
            if (tile.IsDestroyed) continue;
            var distance = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(tile.WorldPosition.X, tile.WorldPosition.Y));
            if (distance > bestDistance) continue;
            best = tile;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The target wobbles, leaves the list and will show the lightning burst when cleared.</summary>
    public static void Reach(S_Tile target, List<S_Tile> allTile)
    {
        target.GameObject.Value(0f, 1f, 0.2f, target.wobble).SetEase(Ease.Linear).SetLoops(5);
        allTile.Remove(target);
        target.lightninged = true;
    }

    /// <summary>Hands every earlier segment back to the pool, then this one.</summary>
    public void Done()
    {
        LastNode?.GetComponent<LightningController>()?.Done();
        _controllerGrid.Lightning.Release(GameObject);
    }

    IEnumerator Clear()
    {
        while (true)
        {
            // 1.
            yield return Wait.Seconds(0.7f);
            _controllerGrid.ChainEnded(this);
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>The chain's end, once every chain of its pass has ended: the rainbow goes and its colour clears.</summary>
    internal void Finish()
    {
        var grid = _controllerGrid;

        // 2. The rainbow clears itself; its cell becomes empty.
        var crystal = lockedInCrystal;
        var crystalAt = crystal.WorldPosition;
        if (!crystal.IsDestroyed)
        {
            crystal.GetClearable?.Clear(false, false);
            if (grid.InBoard(crystal.x, crystal.y) && grid.tiles[crystal.x, crystal.y] == crystal)
                grid.SpawnNewTile(crystal.x, crystal.y, TileType.EMPTY, ColorType.ANY);
        }

        // 3.
        LastNode?.GetComponent<LightningController>()?.Done();

        // 4.
        grid.gridInteractable = true;
        grid.ClearTileEffect(crystalAt, ColorType.ANY);

        // 5. The whole bolt goes: every glow and bolt shown, of any chain.
        var glows = grid.chainGlows;
        glows.Clear();
        World.Scene.FindAll(glows);
        foreach (var glow in glows) grid.Lightning.Release(glow.GameObject);
        glows.Clear();
        var strips = grid.chainStrips;
        strips.Clear();
        World.Scene.FindAll(strips);
        foreach (var strip in strips) strip.GameObject.SetActive(false);
        strips.Clear();

        // 6 and 7.
        grid.isFilling = false;
        grid.ClearColor(lockedInColor);
        grid.thisAudioManager?.PlaySoundOneShot(grid.lightningTileClear, AudioCategory.SFXGameplay);

        // This segment goes last, once nothing here reads it any more.
        grid.Lightning.ReturnTileList(AllTile);
        grid.Lightning.Release(GameObject);
    }
}
