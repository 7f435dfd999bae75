/*
 * Checks how the shared texture is divided: pictures on top with a frame around each, and glyphs
 * in bands of rows below. The tests cover the frame's pixels, the borders between bands, and the
 * packer that places glyphs inside one band. They work on arrays and numbers, without a graphics
 * device.
 */
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class TextureAtlasTests
{
    /// <summary>
    /// Pixels run row by row, and the frame is one pixel wide on all sides. The 2 x 1 picture [1,
    /// 2] becomes 4 x 3, with the row 1 1 2 2 three times over; corners repeat the nearest corner
    /// pixel. Blending at the picture's edge thus meets its own colours.
    /// </summary>
    [Theory]
    [InlineData(1, 1, new uint[] { 7 }, new uint[] { 7, 7, 7, 7, 7, 7, 7, 7, 7 })]
    [InlineData(2, 1, new uint[] { 1, 2 }, new uint[] { 1, 1, 2, 2, 1, 1, 2, 2, 1, 1, 2, 2 })]
    [InlineData(1, 2, new uint[] { 1, 2 }, new uint[] { 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 2 })]
    [InlineData(2, 2, new uint[] { 1, 2, 3, 4 }, new uint[] { 1, 1, 2, 2, 1, 1, 2, 2, 3, 3, 4, 4, 3, 3, 4, 4 })]
    public void A_picture_is_framed_by_copies_of_its_edge(int width, int height, uint[] pixels, uint[] framed)
    {
        var into = new uint[(width + 2) * (height + 2)];
        TextureAtlas.Bordered(pixels, width, height, into);
        Assert.Equal(framed, into);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Glyph_bands_split_the_rows_below_the_pictures(int count)
    {
        // Carries the end of one band over as the expected start of the next, so a gap or an
        // overlap fails. The last band must end at the atlas's side.
        var top = TextureAtlas.PictureHeight;
        for (var i = 0; i < count; i++)
        {
            var band = TextureAtlas.GlyphBand(i, count);
            Assert.Equal(top, band.top);
            Assert.True(band.bottom > band.top);
            top = band.bottom;
        }
        Assert.Equal(TextureAtlas.Side, top);
    }

    [Theory]
    [InlineData(1024, 1536, 5, 30)]
    [InlineData(1536, 2048, 40, 60)]
    [InlineData(100, 300, 3, 90)]
    public void Glyphs_are_packed_only_inside_their_band(int top, int bottom, int smallest, int largest)
    {
        var packer = TrueTypeFace.GlyphPacker(null, 2048, (top, bottom));
        var random = new Random(top);
        var (placed, lowest) = (0, 0);
        int x = 0, y = 0;
        // Runs until the first refusal. The upper bound of Next is exclusive, so sizes stay below
        // largest.
        for (var (w, h) = (smallest, smallest); packer.AddRect(w, h, ref x, ref y); (w, h) = (random.Next(smallest, largest), random.Next(smallest, largest)))
        {
            Assert.True(y >= top && y + h <= bottom && x >= 0 && x + w <= 2048, $"({x}, {y}, {w}, {h}) is outside rows {top}-{bottom}");
            lowest = Math.Max(lowest, y + h);
            placed++;
        }
        Assert.True(placed > 20, $"{placed} glyphs");
        // Ensures the band is used down to its end: a packer that gave up early would pass the
        // bounds check above.
        Assert.True(lowest > bottom - largest, $"only rows down to {lowest} were used");
    }
}
