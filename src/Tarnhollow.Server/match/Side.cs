namespace Tarnhollow.Server.Match;

/// <summary>A room member: 0 joined first, 1 second. The other side is always <c>1 - side</c>.</summary>
public static class Side
{
    public const int Count = 2;

    public static int Other(int side) => 1 - side;
}
