using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// Lays its active children out in rows of <see cref="Columns"/> cells, in tree order, from its top-left (on a
/// canvas), and makes its own height fit them, so a <see cref="ScrollView"/> over it scrolls exactly its rows.
/// Moving a child among its siblings moves it in the grid.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns { get; set; } = 1;
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public float Padding { get; set; }

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var columns = Math.Max(1, Columns);
        var width = GameObject.Size.X;
        var placed = 0;
        foreach (var child in GameObject.ChildList)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.destroyPending) continue;
            placed++;
        }
        var rows = (placed + columns - 1) / columns;
        var height = rows == 0 ? 2 * Padding : 2 * Padding + rows * CellSize.Y + (rows - 1) * Spacing.Y;
        GameObject.Size = new Vector2(width, height);

        var index = 0;
        foreach (var child in GameObject.ChildList)
        {
            if (!child.ActiveSelf || child.IsDestroyed || child.destroyPending) continue;
            var (row, column) = Math.DivRem(index++, columns);
            var x = -width / 2 + Padding + column * (CellSize.X + Spacing.X) + CellSize.X / 2;
            var y = -height / 2 + Padding + row * (CellSize.Y + Spacing.Y) + CellSize.Y / 2;
            child.LocalPosition = new Vector3(x, y, child.LocalPosition.Z);
        }
    }
}
