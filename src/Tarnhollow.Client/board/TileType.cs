namespace Tarnhollow.Client.Board;

/// <summary>The kind of a board cell's tile. The values travel on the wire and are binding.</summary>
public enum TileType
{
    EMPTY = 0,
    NORMAL = 1,
    OBSTACLE_CAGE = 2,
    OBSTACLE_BREAKABLE = 3,
    OBSTACLE_UNBREAKABLE = 4,
    CLEAR_LINE_HORIZONTAL = 5,
    CLEAR_LINE_VERTICAL = 6,
    CLEAR_LINE_CROSS = 7,
    CLEAR_BOMB = 8,
    CLEAR_COLOR = 9,
    COUNT = 10,
}
