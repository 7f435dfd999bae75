using System.Collections;
using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// Moves a tile on screen. Steps are a distance per frame, not per second, so speeds follow the frame rate.
/// The cell coordinates change when a move starts, not when it ends.
/// </summary>
public sealed class S_Tile_Movable : Component
{
    public const float MAX_MOMENTUM = 0.5f;

    public float _fillTime;
    public float _currentMomentum;
    public S_Tile tile = null!;
    public S_Tile[,]? _gridTiles;
    public C_Grid? _controllerGrid;
    public Action? _onMoveEndCallback;
    public bool firstDrop = true;
    public bool doingFill;
    public bool isMoving;

    RoutineHandle? moveRoutine;

    // One value for every tile of the world, copied from the board settings when a board starts.
    TileMotionSettings Motion => WorldSettings.Of(World).Tiles;
    // Made once per tile: tiles move many times a match.
    readonly MoveSteps moveSteps;

    // Made with the tile, before play: a tile made ahead would otherwise make it at its first drop.
    public S_Tile_Movable() => moveSteps = new MoveSteps(this);
    // The running move is a drop whose end the board waits for.
    bool droppingMove;

    protected override void Awake() => tile = GameObject.GetComponent<S_Tile>()!;

    public void Initialize(S_Tile[,] gridTiles, float fillTime, C_Grid controllerGrid)
    {
        _gridTiles = gridTiles;
        _fillTime = fillTime;
        _controllerGrid = controllerGrid;
    }

    public void Move(int newX, int newY, bool useMomentum, float initialSpeed, float time, bool doShake)
    {
        EndInterruptedDrop();
        moveRoutine?.Stop();
        droppingMove = doShake;
        isMoving = true;
        tile.XInfo = newX;
        tile.YInfo = newY;
        _currentMomentum = initialSpeed;
        var target = new Vector3(tile.controllerGrid.GetWorldPosition(newX, newY), GameObject.Position.Z);
        moveRoutine = StartRoutine(moveSteps.Restart(target, useMomentum, time, doShake));
    }

    // The move, a frame a step: glide to the target, then, for a drop, bounce on it and report the drop's end.
    // Written out rather than as an iterator so one instance serves every move of the tile.
    sealed class MoveSteps(S_Tile_Movable m) : IEnumerator
    {
        enum Phase { Start, Glide, Bounce, Done }

        Vector3 target, at;
        bool useMomentum, doShake, firstFrame;
        float time, counter;
        Phase phase;

        public object? Current => null;

        public MoveSteps Restart(Vector3 target, bool useMomentum, float time, bool doShake)
        {
            this.target = target;
            this.useMomentum = useMomentum;
            this.time = time;
            this.doShake = doShake;
            phase = Phase.Start;
            return this;
        }

        public bool MoveNext()
        {
            var o = m.GameObject;
            if (phase == Phase.Start)
            {
                // Arrival is judged on the position computed here: read back through the parents it may differ by a rounding.
                firstFrame = true;
                at = o.Position;
                phase = Phase.Glide;
            }
            if (phase == Phase.Glide)
            {
                if (at != target)
                {
                    if (!firstFrame && useMomentum && m._currentMomentum < MAX_MOMENTUM) m._currentMomentum += m.Motion.momentumSpeed * m.World.Clock.DeltaTime;
                    firstFrame = false;
                    at = MoveTowards(at, target, m._currentMomentum + time);
                    o.Position = at;
                    return true;
                }
                if (!doShake)
                {
                    phase = Phase.Done;
                    m.isMoving = false;
                    return false;
                }
                counter = 0f;
                phase = Phase.Bounce;
            }
            if (phase != Phase.Bounce) return false;
            if (counter < 3.141f && m.tile.GetClearable is { IsClearing: false })
            {
                o.Position = target with { Y = target.Y + MathF.Abs(MathF.Sin(counter) * m.Motion.shakeAmplitude) };
                counter += m.World.Clock.DeltaTime * m.Motion.shakeSpeed;
                return true;
            }
            o.Position = target;
            phase = Phase.Done;
            m.droppingMove = false;
            // A drop's end may start the tile's next move, which takes this instance over.
            m.DropEnded();
            m.isMoving = false;
            return false;
        }

        public void Reset() => phase = Phase.Start;
    }

    // A move that takes over from a drop still under way (a swap onto a falling tile) ends that drop first: the
    // tile is already in its new cell, and the board's cascade waits for every drop to end.
    void EndInterruptedDrop()
    {
        if (!droppingMove || moveRoutine is not { IsRunning: true }) return;
        droppingMove = false;
        DropEnded();
    }

    void DropEnded()
    {
        for (var i = tile.OnTileDropEnd.Count - 1; i >= 0; i--)
            if (i < tile.OnTileDropEnd.Count) tile.OnTileDropEnd[i](tile);
    }

    /// <summary>The refused-drag nudge: there and back over 2 × <paramref name="time"/>; the cell never changes.</summary>
    public void MoveBackAndForth(int targetX, int targetY, float time, Action? onMoveEndCallback)
    {
        EndInterruptedDrop();
        moveRoutine?.Stop();
        droppingMove = false;
        isMoving = true;
        _onMoveEndCallback = onMoveEndCallback;
        var there = new Vector3(tile.controllerGrid.GetWorldPosition(targetX, targetY), GameObject.Position.Z);
        var home = new Vector3(tile.controllerGrid.GetWorldPosition(tile.x, tile.y), GameObject.Position.Z);
        moveRoutine = StartRoutine(BackAndForthRoutine(GameObject.Position, there, home, time));
    }

    IEnumerator BackAndForthRoutine(Vector3 start, Vector3 there, Vector3 home, float time)
    {
        yield return Leg(start, there, time);
        yield return Leg(there, home, time);
        _onMoveEndCallback?.Invoke();
        isMoving = false;
    }

    IEnumerator Leg(Vector3 from, Vector3 to, float time)
    {
        var timer = 0f;
        while (timer <= time)
        {
            GameObject.Position = from + (to - from) * (time > 0 ? timer / time : 1f);
            timer += World.Clock.DeltaTime;
            yield return null;
        }
        GameObject.Position = to;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var delta = to - from;
        var distance = delta.Length();
        return distance <= step || distance == 0f ? to : from + delta / distance * step;
    }
}
