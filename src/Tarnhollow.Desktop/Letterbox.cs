using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

/// <summary>
/// Fits the portrait design screen into a window of any size: scaled uniformly, centred, with black bars on the
/// sides that are left over. Maps points both ways between design pixels and window pixels.
/// </summary>
public sealed class Letterbox(int windowWidth, int windowHeight)
{
    public int WindowWidth { get; } = windowWidth;
    public int WindowHeight { get; } = windowHeight;

    /// <summary>Window pixels per design pixel.</summary>
    public float Scale { get; } = Math.Max(0f, Math.Min((float)windowWidth / DesignResolution.Width, (float)windowHeight / DesignResolution.Height));

    /// <summary>Window pixel where the design screen's top-left corner lands (whole pixels, so edges stay sharp).</summary>
    public Vector2 Offset => new(MathF.Floor((WindowWidth - DesignResolution.Width * Scale) / 2f),
        MathF.Floor((WindowHeight - DesignResolution.Height * Scale) / 2f));

    /// <summary>The design screen's size in window pixels.</summary>
    public Vector2 ViewSize => new(DesignResolution.Width * Scale, DesignResolution.Height * Scale);

    public Vector2 ToWindow(Vector2 design) => Offset + design * Scale;

    public Vector2 ToDesign(Vector2 window) => Scale > 0 ? (window - Offset) / Scale : Vector2.Zero;

    /// <summary>The design screen in whole window pixels.</summary>
    public (int X, int Y, int Width, int Height) ViewRect
    {
        get
        {
            var o = Offset;
            var s = ViewSize;
            return ((int)o.X, (int)o.Y, (int)MathF.Round(s.X), (int)MathF.Round(s.Y));
        }
    }

    public override string ToString() => $"{WindowWidth}x{WindowHeight} window, scale {Scale:0.###}, design screen at {ViewRect}";
}
