/*
 * Holds the limits FrameReader checks text, property counts and event codes against, each of those
 * inclusive; text limits count UTF-16 units, not bytes.
 */
namespace Tarnhollow.Server.Gateway;

/// <summary>The wire's limits.</summary>
public static class FrameRules
{
    public const int MaxFrameBytes = 8 * 1024;
    public const int MaxBadFrames = 20;
    public const int MaxFramesPerSecond = 200;
    public const int MaxVersion = 16;
    public const int MaxPlayerName = 32;
    public const int MaxToken = 1024;
    public const int MaxRoomName = 64;
    public const int MaxPropText = 64;
    public const int MaxProps = 16;
    public const int MaxRaiseCode = 199;
}
