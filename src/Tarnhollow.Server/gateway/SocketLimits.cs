namespace Tarnhollow.Server.Gateway;

/// <summary>What one socket may send before it is closed as a policy violation.</summary>
public static class SocketLimits
{
    public const int MaxBadFrames = 20;
    public const int MaxFramesPerSecond = 200;
}
