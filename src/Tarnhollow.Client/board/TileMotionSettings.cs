namespace Tarnhollow.Client.Board;

/// <summary>How every tile of a world's boards moves, copied from the board settings when a board starts.</summary>
public sealed class TileMotionSettings
{
    public float momentumSpeed;
    public float shakeAmplitude;
    public float shakeSpeed;
}
