/*
 * Runs the ordinary tile clear and adds two sweeps flying apart from one starting point. The two
 * direction flags choose the axis, and each sweep is a new object from the prefab delegate, which
 * then moves by itself.
 */
using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>A line tile: when cleared it sends two travelling sweeps along its row or its column (a visual only).</summary>
public sealed class S_Tile_Clearable_Line : S_Tile_Clearable
{
    public static readonly Vector3 Unset = new(-328, -328, 328);

    public C_Grid? _controllerGrid;
    public Vector3 targetTransform = Unset;
    public bool clearHorizontal;
    public bool clearVertical;
    public Func<World, GameObject?, GameObject>? powerClearPrefab;

    protected override void Awake()
    {
        // The base binds the tile and builds the clear routine, which Clear needs.
        base.Awake();
        targetTransform = Unset;
    }

    public void Init(C_Grid controllerGrid) => _controllerGrid = controllerGrid;

    public override void Clear(bool bypassLimitation, bool isRigged)
    {
        base.Clear(false, false);
        // Exactly one flag must be set: with both or neither, the tile clears without sweeps.
        if (clearHorizontal == clearVertical) return;
        if (clearHorizontal)
        {
            Sweep(ClearDirection.Right);
            Sweep(ClearDirection.Left);
        }
        else
        {
            Sweep(ClearDirection.Up);
            Sweep(ClearDirection.Down);
        }
    }

    void Sweep(ClearDirection dir)
    {
        if (powerClearPrefab == null) return;
        var sweep = powerClearPrefab(World, null);
        // Unset marks no chosen start, so the sweep leaves from the tile.
        sweep.Position = targetTransform != Unset ? targetTransform : GameObject.Position;
        sweep.GetComponent<S_PowerClear>()?.StartTravel(dir);
    }
}
