namespace Tarnhollow.Client.Board;

/// <summary>The colour of a tile, a hero and an attack unit. The values travel on the wire and are binding.</summary>
public enum ColorType
{
    BLUE = 0,
    GREEN = 1,
    PURPLE = 2,
    RED = 3,
    YELLOW = 4,
    ANY = 5,
    COUNT = 6,
    NULL = 7,
    NEUTRAL = 8,
}
