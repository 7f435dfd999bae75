using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Text;

/// <summary>A regular and a bold TrueType face, rasterised on demand at each size used.</summary>
sealed class TrueTypeFace : ITextFace, IDisposable
{
    readonly FontSystem regular;
    readonly FontSystem bold;

    TrueTypeFace(FontSystem regular, FontSystem bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public SamplerState Sampler => SamplerState.LinearClamp;

    /// <summary>Loads both faces; null (with the reason) when a file can't be used.</summary>
    public static TrueTypeFace? TryLoad(string regularPath, string boldPath, out string problem)
    {
        problem = "";
        FontSystem? r = null, b = null;
        try
        {
            r = Load(regularPath);
            b = boldPath == regularPath ? r : Load(boldPath);
            // Draw a glyph's metrics once so a face that loads but can't rasterise fails here, not mid-frame.
            r.GetFont(16).MeasureString("Ag");
            b.GetFont(16).MeasureString("Ag");
            return new TrueTypeFace(r, b);
        }
        catch (Exception e)
        {
            problem = e.Message;
            if (b != r) b?.Dispose();
            r?.Dispose();
            return null;
        }
    }

    static FontSystem Load(string path)
    {
        if (!TrueTypeFile.LooksUsable(path)) throw new InvalidDataException($"{path} is not a TrueType font");
        var fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        fonts.AddFont(File.ReadAllBytes(path));
        return fonts;
    }

    public float LineHeight(int pixelSize) => regular.GetFont(pixelSize).LineHeight;

    public float Advance(string text, bool bold, int pixelSize) => Font(bold, pixelSize).MeasureString(text).X;

    public void Draw(SpriteBatch batch, string text, bool bold, int pixelSize, Vector2 topLeft, Color colour, float rotation, Vector2 scale) =>
        batch.DrawString(Font(bold, pixelSize), text, topLeft, colour, rotation, Vector2.Zero, scale);

    DynamicSpriteFont Font(bool isBold, int pixelSize) => (isBold ? bold : regular).GetFont(pixelSize);

    public void Dispose()
    {
        if (bold != regular) bold.Dispose();
        regular.Dispose();
    }
}
