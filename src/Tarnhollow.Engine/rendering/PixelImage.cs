namespace Tarnhollow.Engine;

/// <summary>
/// A picture made in code: straight RGBA pixels packed as 0xAABBGGRR, row by row from the top.
/// Bump <see cref="Version"/> after changing <see cref="Pixels"/> so the host uploads it again.
/// </summary>
public sealed class PixelImage(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public uint[] Pixels { get; } = new uint[width * height];
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Colour c) => Pixels[y * Width + x] = Pack(c);

    public static uint Pack(Colour c) =>
        (uint)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f) << 24 | (uint)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f) << 16 |
        (uint)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f) << 8 | (uint)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f);
}
