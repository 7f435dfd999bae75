using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>Builds the board object of a scene: the controller, its tile container, effects and colour previews.</summary>
public static class BoardBuilder
{
    /// <summary>Where the board sits so that its 7 × 6 cells are centred on <paramref name="centre"/>.</summary>
    public static Vector3 OriginFor(Vector2 centre) => new(centre.X, centre.Y + 2.5f * (1f + C_Grid.TILE_OFFSET) - 0.5f, 0f);

    public static C_Grid Build(World world, Vector2 centre)
    {
        var root = world.Create("Board");
        root.SetActive(false);
        root.LocalPosition = OriginFor(centre);
        world.Create("P_Movable", root);
        var effects = world.Create("TileClearEffects", root);
        var grid = root.AddComponent<C_Grid>();
        grid.tilePrefabs = BoardTemplates.TilePrefabs();
        grid.powerupTileColor = BoardTemplates.PowerupTileColours();
        grid.tileClearEffectTransform = effects;
        grid.controllerTileClearEffect = EffectTemplates.AddTileClearEffect(world, root);
        grid.tileColorOrig = [.. Enumerable.Range(0, (int)ColorType.NEUTRAL + 1).Select(c => c <= (int)ColorType.YELLOW ? GemArt.Preview((ColorType)c) : null)];
        grid.newUpcomingTiles = BuildPreviews(world, root);
        grid.swapTile = GameClips.Board.swapTile;
        grid.clearTile = GameClips.Board.clearTile;
        grid.bombTileClear = GameClips.Board.bombTileClear;
        grid.lightningTile = GameClips.Board.lightningTile;
        grid.lightningTileClear = GameClips.Board.lightningTileClear;
        grid.comboCounterSound = [.. GameClips.Board.comboCounterSound];
        root.SetActive(true);
        return grid;
    }

    // Seven columns of six small dots above the board: the upcoming colour of each column, next at the bottom.
    static Image[] BuildPreviews(World world, GameObject board)
    {
        var parent = world.Create("UpcomingTiles", board);
        var previews = new Image[42];
        for (var r = 0; r < 6; r++)
        {
            for (var x = 0; x < 7; x++)
            {
                var dot = world.Create($"Upcoming{x}_{r}", parent);
                dot.LocalPosition = new Vector3(-3f + x * (1f + C_Grid.TILE_OFFSET), 1.15f + r * 0.2f, 0);
                dot.Size = new Vector2(0.17f, 0.17f);
                dot.SortingOrder = BoardTemplates.TileSortingOrder;
                previews[x + 7 * r] = dot.AddComponent<Image>();
            }
        }
        parent.SetActive(false);
        return previews;
    }
}
