/*
 * Plain numbers with no checks; moving tiles work from static copies of momentumSpeed,
 * shakeAmplitude and shakeSpeed, taken when a board starts.
 */
namespace Tarnhollow.Client.Board;

/// <summary>The board's timings, loaded from the packaged "GridSettings" resource.</summary>
public sealed class SO_GridSettings
{
    public float dropTime { get; set; }
    public float swapSpeed { get; set; }
    public float fillTime { get; set; }
    public float fillTimeWait { get; set; }
    public float failSwapTime { get; set; }
    /// <summary>
    /// Gained per second by a move that uses momentum, until its momentum reaches 0.5.
    /// </summary>
    public float momentumSpeed { get; set; }
    public float tileTipsWaitTime { get; set; }
    public float shakeAmplitude { get; set; }
    public float shakeSpeed { get; set; }
    public float overtimeDropTimeMultiplier { get; set; }
    public float overtimeFillTimeMultiplier { get; set; }
    public float overtimeFillTimeWaitMultiplier { get; set; }
}
