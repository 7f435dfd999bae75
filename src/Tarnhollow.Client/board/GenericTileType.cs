namespace Tarnhollow.Client.Board;

/// <summary>The coarse class of a tile. Bomb and rainbow are crossed with respect to their tile kinds.</summary>
public enum GenericTileType
{
    NORMAL_TILE = 0,
    POWER_TILE = 1,
    RAINBOW_TILE = 2,
    BOMB_TILE = 3,
    COUNT = 4,
}
