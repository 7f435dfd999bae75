using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Text;

/// <summary>
/// The built-in pixel font, scaled by a whole factor so its pixels stay square and sharp. Glyphs are made at that
/// factor into the shared atlas and drawn at whole pixels, so they stay sharp though the atlas is sampled
/// linearly. Bold is the same glyphs drawn twice, the second copy nudged right.
/// </summary>
sealed class PixelFace(GraphicsDevice device) : ITextFace, IDisposable
{
    const int Glyphs = BuiltInFont.LastChar - BuiltInFont.FirstChar + 1;

    readonly Dictionary<int, Sheet> sheets = [];
    uint[] scratch = [];
    TextureAtlas? atlas;

    // The glyphs at one factor, placed as they are first drawn.
    sealed class Sheet
    {
        public readonly TextureRegion?[] Cells = new TextureRegion?[Glyphs];
        public readonly Texture2D?[] Own = new Texture2D?[Glyphs];
        public int Generation;
    }

    /// <summary>The whole factor the font is drawn at for a line of this many pixels.</summary>
    public static int Factor(int pixelSize) => Math.Max(1, (int)MathF.Round(pixelSize / (float)BuiltInFont.CellHeight));

    public float LineHeight(int pixelSize) => BuiltInFont.CellHeight * Factor(pixelSize);

    public float Advance(string text, int start, int length, bool bold, int pixelSize) =>
        Math.Max(0, length) * BuiltInFont.CellWidth * Factor(pixelSize);

    public void Draw(SpriteBatch batch, string text, int start, int length, bool bold, int pixelSize, Vector2 topLeft, Color colour,
        float rotation, Vector2 scale)
    {
        var k = Factor(pixelSize);
        var sheet = SheetFor(k);
        var (sin, cos) = MathF.SinCos(rotation);
        var step = new Vector2(cos, sin) * (BuiltInFont.CellWidth * k * scale.X);
        var nudge = new Vector2(cos, sin) * (Math.Max(1, k / 2) * scale.X);
        // Upright and unscaled, whole pixels keep every glyph pixel exactly on a screen pixel.
        var position = rotation == 0 && scale == Vector2.One ? new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)) : topLeft;
        for (var i = start; i < start + length; i++)
        {
            var c = text[i];
            if (c != ' ')
            {
                var cell = Cell(sheet, BuiltInFont.Resolve(c), k);
                batch.Draw(cell.Texture, position, cell.Source, colour, rotation, Vector2.Zero, scale, SpriteEffects.None, 0);
                if (bold) batch.Draw(cell.Texture, position + nudge, cell.Source, colour, rotation, Vector2.Zero, scale, SpriteEffects.None, 0);
            }
            position += step;
        }
    }

    public void UseAtlas(TextureAtlas textureAtlas)
    {
        atlas = textureAtlas;
        ForgetSheets();
    }

    Sheet SheetFor(int k)
    {
        if (atlas == null) throw new InvalidOperationException("The pixel font draws from an atlas: UseAtlas comes first");
        if (!sheets.TryGetValue(k, out var sheet))
        {
            sheet = new Sheet { Generation = atlas.Generation };
            sheets.Add(k, sheet);
        }
        else if (sheet.Generation != atlas.Generation)
        {
            // The atlas started over: glyphs placed in it are gone, ones with textures of their own stay.
            for (var i = 0; i < Glyphs; i++)
                if (sheet.Own[i] == null) sheet.Cells[i] = null;
            sheet.Generation = atlas.Generation;
        }
        return sheet;
    }

    TextureRegion Cell(Sheet sheet, char c, int k)
    {
        var index = c - BuiltInFont.FirstChar;
        if (sheet.Cells[index] is { } placed) return placed;
        var (w, h) = (BuiltInFont.CellWidth * k, BuiltInFont.CellHeight * k);
        if (scratch.Length < w * h) scratch = new uint[w * h];
        var pixels = scratch.AsSpan(0, w * h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[y * w + x] = BuiltInFont.IsInked(c, x / k, y / k) ? BuiltInFont.InkPixel : BuiltInFont.ClearPixel;
        // Placing may make the atlas start over, which leaves this sheet's other glyphs stale.
        var generation = atlas!.Generation;
        TextureRegion region;
        if (atlas.TryPlace(w, h, pixels, out var inAtlas))
        {
            region = inAtlas;
        }
        else
        {
            var texture = new Texture2D(device, w, h);
            texture.SetData(scratch, 0, w * h);
            sheet.Own[index] = texture;
            region = TextureRegion.Whole(texture);
        }
        if (atlas.Generation != generation) SheetFor(k);
        sheet.Cells[index] = region;
        return region;
    }

    void ForgetSheets()
    {
        foreach (var sheet in sheets.Values)
            foreach (var texture in sheet.Own) texture?.Dispose();
        sheets.Clear();
    }

    public void Dispose() => ForgetSheets();
}
