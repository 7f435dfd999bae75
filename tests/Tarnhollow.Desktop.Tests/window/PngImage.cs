/*
 * Decodes a screenshot into one RGBA byte array and lets tests read it by pixel; instances come
 * only from Load, which fails the test if the file lacks the PNG signature.
 */
using StbImageSharp;

namespace Tarnhollow.Desktop.Tests.Window;

/// <summary>A decoded PNG's RGBA pixels, for tests that look at screenshots.</summary>
public sealed class PngImage
{
    readonly byte[] rgba;

    PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static PngImage Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.True(bytes.Length > 8 && bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{path} is not a PNG file");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new PngImage(image.Width, image.Height, image.Data);
    }

    public (byte r, byte g, byte b) this[int x, int y]
    {
        get
        {
            // Rows lie one after another at four bytes a pixel: with a width of 720, pixel (2, 1)
            // starts at byte 2888. Keep x below Width, or the index runs into the next row.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    /// <summary>Distinct colours among every <paramref name="step"/>-th pixel of every <paramref name="step"/>-th row.</summary>
    public int DistinctColours(int step = 2)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < Height; y += step)
            for (var x = 0; x < Width; x += step)
            {
                var (r, g, b) = this[x, y];
                // Packs the channels into one number, so (1, 2, 3) becomes 66051; alpha is
                // ignored.
                seen.Add(r << 16 | g << 8 | b);
            }
        return seen.Count;
    }
}
