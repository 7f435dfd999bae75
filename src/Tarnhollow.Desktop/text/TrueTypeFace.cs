using System.Text;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Text;

/// <summary>A regular and a bold TrueType face, rasterised on demand at each size used.</summary>
sealed class TrueTypeFace : ITextFace, IDisposable
{
    readonly FontSystem regular;
    readonly FontSystem bold;
    // Measuring a part of a string goes through here, so it needs no substring.
    readonly StringBuilder stretch = new();

    TrueTypeFace(FontSystem regular, FontSystem bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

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

    public float Advance(string text, int start, int length, bool bold, int pixelSize)
    {
        if (length <= 0) return 0;
        var font = Font(bold, pixelSize);
        if (start == 0 && length == text.Length) return font.MeasureString(text).X;
        stretch.Clear().Append(text, start, length);
        return font.MeasureString(stretch).X;
    }

    public void Draw(SpriteBatch batch, string text, int start, int length, bool bold, int pixelSize, Vector2 topLeft, Color colour,
        float rotation, Vector2 scale) =>
        batch.DrawString(Font(bold, pixelSize), new StringSegment(text, start, length), topLeft, colour, rotation, Vector2.Zero, scale);

    public void UseAtlas(TextureAtlas atlas)
    {
        var bands = bold == regular ? 1 : 2;
        Use(regular, atlas, TextureAtlas.GlyphBand(0, bands));
        if (bands == 2) Use(bold, atlas, TextureAtlas.GlyphBand(1, bands));
    }

    // A full band makes the face go on in a texture of its own.
    static void Use(FontSystem fonts, TextureAtlas atlas, (int top, int bottom) band)
    {
        fonts.Reset();
        fonts.SetFontAtlas(GlyphPacker(atlas.Texture, TextureAtlas.Side, band));
    }

    /// <summary>The glyph packer of a face that may use only the rows [top, bottom) of the texture.</summary>
    internal static FontAtlas GlyphPacker(Texture2D? texture, int width, (int top, int bottom) band)
    {
        var glyphs = new FontAtlas(width, band.bottom, 256, texture);
        // The packer fills upwards from its skyline: raising the skyline to the band's top keeps it off the rows above.
        glyphs.AddSkylineLevel(0, 0, 0, width, band.top);
        return glyphs;
    }

    DynamicSpriteFont Font(bool isBold, int pixelSize) => (isBold ? bold : regular).GetFont(pixelSize);

    public void Dispose()
    {
        if (bold != regular) bold.Dispose();
        regular.Dispose();
    }
}
