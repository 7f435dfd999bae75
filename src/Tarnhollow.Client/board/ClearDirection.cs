/*
 * Names four directions with fixed values, 0 to 3.
 */
namespace Tarnhollow.Client.Board;

public enum ClearDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
