using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>What the window tests read from a picture: a pixel at a design position, its saturation, colour distances.</summary>
static class Pixels
{
    public static (byte r, byte g, byte b) At(PngImage png, Vector2 design) => png[(int)MathF.Round(design.X), (int)MathF.Round(design.Y)];

    public static int Saturation((byte r, byte g, byte b) p) => Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b));

    public static double Distance(Colour c, (byte r, byte g, byte b) p) =>
        Math.Sqrt(Math.Pow(c.R * 255 - p.r, 2) + Math.Pow(c.G * 255 - p.g, 2) + Math.Pow(c.B * 255 - p.b, 2));

    public static double Distance((byte r, byte g, byte b) p, (byte r, byte g, byte b) q) =>
        Math.Sqrt(Math.Pow(p.r - q.r, 2) + Math.Pow(p.g - q.g, 2) + Math.Pow(p.b - q.b, 2));
}
