namespace Tarnhollow.Client.Board;

/// <summary>The rainbow tile: its first clear starts the lightning chain; the chain's end clears the tile itself.</summary>
public sealed class S_Tile_Clearable_Color : S_Tile_Clearable
{
    public bool activated;
    public ColorType color;

    public ColorType Color => color;

    /// <summary>Sets the chain colour (the picture's animation state is named after it: "Blue", "Green", …).</summary>
    public void Initialize(ColorType newColor) => color = newColor;

    public override void Recycle()
    {
        base.Recycle();
        activated = false;
    }

    public override void Clear(bool bypassLimitations, bool isRigged)
    {
        if (activated)
        {
            base.Clear(false, false);
            return;
        }
        if (tile.controllerGrid.isFilling) return;
        tile.RunRabbit(tile, bypassLimitations);
        activated = true;
    }
}
