namespace Tarnhollow.Engine;

/// <summary>How an image is cut when its fill amount is below 1.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
