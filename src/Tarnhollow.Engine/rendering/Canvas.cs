namespace Tarnhollow.Engine;

/// <summary>
/// A screen-space layer of UI in design pixels. Its children are placed from its top-left with y down, drawn in
/// tree order, above the world; canvases stack by <see cref="SortingOrder"/> (ties: the earlier in the tree below).
/// A canvas nested in another is a layer of its own.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
}
