using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// One texture shared by the shapes, the small pictures and the glyphs, so that a run of different things drawn
/// one after another stays in one sprite batch draw call. The top part holds pictures placed here; the rest is
/// split into bands that the text faces fill with glyphs themselves.
/// </summary>
sealed class TextureAtlas : IDisposable
{
    public const int Side = 2048;
    public const int PictureHeight = 1024;

    /// <summary>Pictures with a longer side than this get textures of their own: a few big panels would fill the atlas.</summary>
    public const int LargestPicture = 256;

    // Every picture is stored with a one-texel border copied from its edge, so filtering at its edge reads the same
    // texels it would with a texture of its own clamped at the edge.
    const int Border = 1;

    readonly AtlasPacker packer = new(Side, PictureHeight);
    readonly RenderWork work;
    uint[] scratch = [];
    long frame;
    long lastCleared = -1;

    public TextureAtlas(GraphicsDevice device, RenderWork work)
    {
        this.work = work;
        Texture = new Texture2D(device, Side, Side, false, SurfaceFormat.Color);
        // A new texture's contents are undefined. Draws only sample texels written first (a picture's frame and a
        // glyph's padding included), but clear space is a cheap guard against a stray texel showing.
        const int rows = 64;
        var clear = new uint[Side * rows];
        for (var y = 0; y < Side; y += rows) Texture.SetData(0, new Rectangle(0, y, Side, rows), clear, 0, clear.Length);
        StartOver();
    }

    public Texture2D Texture { get; }

    /// <summary>Changes whenever the picture part starts over: pictures placed under an older number are gone.</summary>
    public int Generation { get; private set; }

    /// <summary>A white texel (with white around it) for plain rectangles.</summary>
    public TextureRegion White { get; private set; }

    /// <summary>Called before the full picture part starts over, so draws already queued are made with what they expect.</summary>
    public Action? BeforeStartingOver { get; set; }

    public void BeginFrame(long frameNumber) => frame = frameNumber;

    /// <summary>The rows [top, bottom) of the <paramref name="index"/>th of <paramref name="count"/> glyph bands.</summary>
    public static (int top, int bottom) GlyphBand(int index, int count)
    {
        var height = (Side - PictureHeight) / count;
        return (PictureHeight + index * height, PictureHeight + (index + 1) * height);
    }

    /// <summary>
    /// Copies a picture (row by row, premultiplied 0xAABBGGRR) into the atlas. False when it is too big, or when the
    /// atlas is full even after starting over once this frame: then it needs a texture of its own.
    /// </summary>
    public bool TryPlace(int width, int height, ReadOnlySpan<uint> pixels, out TextureRegion region)
    {
        region = default;
        if (width > LargestPicture || height > LargestPicture) return false;
        int x, y;
        if (!packer.TryAdd(width + 2 * Border, height + 2 * Border, out x, out y))
        {
            // Starting over twice in a frame would only throw away what this frame has just placed.
            if (lastCleared == frame) return false;
            BeforeStartingOver?.Invoke();
            StartOver();
            work.AtlasRestarts++;
            lastCleared = frame;
            if (!packer.TryAdd(width + 2 * Border, height + 2 * Border, out x, out y)) return false;
        }
        region = new TextureRegion(Texture, new Rectangle(x + Border, y + Border, width, height));
        Upload(region.Source, pixels);
        return true;
    }

    /// <summary>Writes new pixels over a picture placed before, of the same size.</summary>
    public void Replace(Rectangle source, ReadOnlySpan<uint> pixels) => Upload(source, pixels);

    /// <summary>Forgets every picture (the window's scale changed, say); glyph bands are left alone.</summary>
    public void Clear() => StartOver();

    void StartOver()
    {
        packer.Clear();
        Generation++;
        packer.TryAdd(3, 3, out var x, out var y);
        var white = new Rectangle(x + Border, y + Border, 1, 1);
        Upload(white, [0xFFFFFFFF]);
        White = new TextureRegion(Texture, white);
    }

    void Upload(Rectangle source, ReadOnlySpan<uint> pixels)
    {
        var w = source.Width + 2 * Border;
        var h = source.Height + 2 * Border;
        if (scratch.Length < w * h) scratch = new uint[w * h];
        Bordered(pixels, source.Width, source.Height, scratch);
        work.Uploads++;
        work.UploadedTexels += w * h;
        Texture.SetData(0, new Rectangle(source.X - Border, source.Y - Border, w, h), scratch, 0, w * h);
    }

    /// <summary>
    /// The picture with a one-pixel frame around it, each frame pixel a copy of the nearest edge pixel:
    /// <paramref name="into"/> is (width + 2) × (height + 2).
    /// </summary>
    public static void Bordered(ReadOnlySpan<uint> pixels, int width, int height, Span<uint> into)
    {
        var w = width + 2;
        for (var y = 0; y < height + 2; y++)
        {
            var row = pixels.Slice(Math.Clamp(y - 1, 0, height - 1) * width, width);
            var line = into.Slice(y * w, w);
            row.CopyTo(line[1..]);
            line[0] = row[0];
            line[w - 1] = row[width - 1];
        }
    }

    public void Dispose() => Texture.Dispose();
}
