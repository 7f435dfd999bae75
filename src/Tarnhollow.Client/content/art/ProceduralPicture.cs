using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>Pictures painted by a shader of one pixel at a time.</summary>
static class ProceduralPicture
{
    // Each pixel's centre handed to the shader in picture units (-1..1 across and down the picture, y up).
    public static PixelImage Paint(int width, int height, Func<Vector2, Colour> shader)
    {
        var image = new PixelImage(width, height);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f) / width * 2 - 1, 1 - (y + 0.5f) / height * 2);
                image.SetPixel(x, y, shader(p));
            }
        }
        image.MarkChanged();
        return image;
    }

    public static PixelImage Paint(int size, Func<Vector2, Colour> shader) => Paint(size, size, shader);
}
