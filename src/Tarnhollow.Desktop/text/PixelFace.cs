using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Text;

/// <summary>
/// The built-in pixel font, scaled by a whole factor so its pixels stay square and sharp. Bold is the same glyphs
/// drawn twice, the second copy nudged right.
/// </summary>
sealed class PixelFace : ITextFace, IDisposable
{
    readonly Texture2D atlas;

    public PixelFace(GraphicsDevice device)
    {
        var pixels = BuiltInFont.BuildAtlas(out var width, out var height);
        atlas = new Texture2D(device, width, height);
        atlas.SetData(pixels);
    }

    public SamplerState Sampler => SamplerState.PointClamp;

    /// <summary>The whole factor the font is drawn at for a line of this many pixels.</summary>
    public static int Factor(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / (float)BuiltInFont.CellHeight));

    public float LineHeight(int pixelSize) => BuiltInFont.CellHeight * Factor(pixelSize);

    public float Advance(string text, bool bold, int pixelSize) => text.Length * BuiltInFont.CellWidth * Factor(pixelSize);

    public void Draw(SpriteBatch batch, string text, bool bold, int pixelSize, Vector2 topLeft, Color colour, float rotation, Vector2 scale)
    {
        var k = Factor(pixelSize);
        var glyphScale = scale * k;
        var (sin, cos) = MathF.SinCos(rotation);
        var step = new Vector2(cos, sin) * (BuiltInFont.CellWidth * glyphScale.X);
        var nudge = new Vector2(cos, sin) * (Math.Max(1, k / 2) * scale.X);
        var position = topLeft;
        foreach (var c in text)
        {
            if (c != ' ')
            {
                var (x, y) = BuiltInFont.AtlasCell(c);
                var source = new Rectangle(x, y, BuiltInFont.CellWidth, BuiltInFont.CellHeight);
                batch.Draw(atlas, position, source, colour, rotation, Vector2.Zero, glyphScale, SpriteEffects.None, 0);
                if (bold) batch.Draw(atlas, position + nudge, source, colour, rotation, Vector2.Zero, glyphScale, SpriteEffects.None, 0);
            }
            position += step;
        }
    }

    public void Dispose() => atlas.Dispose();
}
