namespace Tarnhollow.Client.Board;

/// <summary>The codes of the events the board sends and handles.</summary>
public static class BoardEvents
{
    public const byte ColourReport = 13;
    public const byte SwapRequest = 15;
    public const byte SecondsLeft = 16;
    public const byte SwapDone = 17;
    public const byte BoardSettled = 20;

    public const byte BoardFeed = 50;
    public const byte PerformSwap = 51;
    public const byte RemotePress = 52;
    public const byte RefillColours = 53;
}
