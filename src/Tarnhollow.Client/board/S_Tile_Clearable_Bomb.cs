/*
 * Starts the ordinary tile clear, then plays the bomb sound and has the grid blast around this
 * tile's cell.
 */
using Tarnhollow.Client.Presentation;

namespace Tarnhollow.Client.Board;

/// <summary>A bomb: its clear blasts the four orthogonal neighbours.</summary>
public sealed class S_Tile_Clearable_Bomb : S_Tile_Clearable
{
    public C_Grid? _controllerGrid;

    public void Init(C_Grid controllerGrid) => _controllerGrid = controllerGrid;

    public override void Clear(bool bypassLimitations, bool isRigged)
    {
        base.Clear(false, false);
        // A bomb cleared without a prior Init uses its tile's grid.
        var grid = _controllerGrid ?? tile.controllerGrid;
        grid.thisAudioManager?.PlaySoundOneShot(grid.bombTileClear, AudioCategory.SFXGameplay);
        grid.ClearBomb(tile.x, tile.y, bypassLimitations);
    }
}
