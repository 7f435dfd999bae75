namespace Tarnhollow.Server.Gateway;

/// <summary>What one socket may send, and have waiting for it, before it is closed as a policy violation.</summary>
public static class SocketLimits
{
    public const int MaxBadFrames = 20;
    public const int MaxFramesPerSecond = 200;

    /// <summary>Frames and bytes waiting to go out to a client that does not read.</summary>
    public const int MaxWaitingFrames = 256;
    public const int MaxWaitingBytes = 1024 * 1024;

    public static readonly TimeSpan HelloWait = TimeSpan.FromSeconds(10);

    /// <summary>How long a close handshake the server began may take before the socket is cut.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(5);
}
