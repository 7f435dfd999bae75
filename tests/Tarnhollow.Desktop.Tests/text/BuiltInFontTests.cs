/*
 * Checks the bitmap font that is built into the program, both glyph by glyph and as one atlas
 * image. Printable lists the characters the font claims, and Cell fetches the bitmap of one of
 * them; most tests walk the first and inspect the second. A cell is stored row by row, so the
 * pixel (x, y) is at y * CellWidth + x. The atlas test compares the same cells with the image made
 * from them.
 */
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Text;

public class BuiltInFontTests
{
    /// <summary>
    /// LastChar is included, hence the + 1 in the count.
    /// </summary>
    private static IEnumerable<char> Printable() =>
        Enumerable.Range(BuiltInFont.FirstChar, BuiltInFont.LastChar - BuiltInFont.FirstChar + 1).Select(i => (char)i);

    /// <summary>
    /// Asserts success as well, so any test that uses it fails at once on a character without a
    /// bitmap. Characters outside the font still succeed, with the question mark's bitmap.
    /// </summary>
    private static bool[] Cell(char c)
    {
        var pixels = new bool[BuiltInFont.CellWidth * BuiltInFont.CellHeight];
        Assert.True(BuiltInFont.TryGetGlyph(c, pixels));
        return pixels;
    }

    private static bool RowHasInk(bool[] cell, int y) =>
        Enumerable.Range(0, BuiltInFont.CellWidth).Any(x => cell[y * BuiltInFont.CellWidth + x]);

    [Fact]
    public void EveryPrintableCharacterButSpaceHasInk()
    {
        var blank = Printable().Where(c => !Cell(c).Any(p => p)).ToArray();

        Assert.Equal([' '], blank);
    }

    [Fact]
    public void NoTwoPrintableCharactersShareABitmap()
    {
        // Each bitmap becomes a string of # and . because arrays would be compared by reference
        // and would not group. A failure lists the characters that look alike.
        var clashes = Printable()
            .GroupBy(c => string.Concat(Cell(c).Select(p => p ? '#' : '.')))
            .Where(g => g.Count() > 1)
            .Select(g => string.Concat(g))
            .ToArray();

        Assert.Empty(clashes);
    }

    /// <summary>
    /// The last column and the last row of a cell are the gap to the next character and the next
    /// line. Ink there would make neighbours touch.
    /// </summary>
    [Fact]
    public void InkStaysInsideTheGlyphBoxLeavingTheCellSpacingClear()
    {
        foreach (var c in Printable())
        {
            var cell = Cell(c);
            for (var y = 0; y < BuiltInFont.CellHeight; y++)
            {
                Assert.False(cell[y * BuiltInFont.CellWidth + BuiltInFont.CellWidth - 1], $"'{c}' inks its spacing column");
            }

            Assert.False(RowHasInk(cell, BuiltInFont.CellHeight - 1), $"'{c}' inks its spacing row");
        }
    }

    /// <summary>
    /// Row 0 is the top of tall letters, and the row numbered Baseline is the first one below the
    /// line, so letters rest on Baseline - 1. Letters with a tail must have ink there too. The
    /// lowercase f, i, j and t are in none of the strings, so their heights are not checked here.
    /// </summary>
    [Theory]
    [InlineData("acemnorsuvwxz", false, false)]
    [InlineData("bdhkl", true, false)]
    [InlineData("gpqy", false, true)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", true, false)]
    [InlineData("0123456789", true, false)]
    public void LettersReachAboveTheXHeightAndBelowTheBaselineOnlyWhenTheirShapeDoes(string letters, bool ascends, bool descends)
    {
        foreach (var c in letters)
        {
            var cell = Cell(c);
            Assert.True(ascends == RowHasInk(cell, 0), $"'{c}' top row");
            Assert.True(descends == RowHasInk(cell, BuiltInFont.Baseline), $"'{c}' first row under the baseline");
            Assert.True(RowHasInk(cell, BuiltInFont.Baseline - 1), $"'{c}' sits on the baseline");
        }
    }

    [Fact]
    public void AtlasHasTheClaimedSizeAndEachCellHoldsItsGlyph()
    {
        var atlas = BuiltInFont.BuildAtlas(out var width, out var height);

        Assert.Equal(width * height, atlas.Length);
        // The atlas may be larger than its grid of cells, so the sizes are compared with >= and
        // the pixels outside the cells are accounted for at the end.
        Assert.True(width >= BuiltInFont.AtlasColumns * BuiltInFont.CellWidth);
        Assert.True(height >= BuiltInFont.AtlasRows * BuiltInFont.CellHeight);
        Assert.All(atlas, p => Assert.True(p is BuiltInFont.InkPixel or BuiltInFont.ClearPixel));

        var inkedInCells = 0;
        // Marks the atlas pixels that already belong to a character; a second claim means that two
        // cells overlap.
        var claimed = new bool[atlas.Length];
        foreach (var c in Printable())
        {
            // AtlasCell gives the cell's top left corner in pixels, not its column and row.
            var (left, top) = BuiltInFont.AtlasCell(c);
            Assert.InRange(left, 0, width - BuiltInFont.CellWidth);
            Assert.InRange(top, 0, height - BuiltInFont.CellHeight);

            var cell = Cell(c);
            for (var y = 0; y < BuiltInFont.CellHeight; y++)
            {
                for (var x = 0; x < BuiltInFont.CellWidth; x++)
                {
                    var at = (top + y) * width + left + x;
                    Assert.False(claimed[at], $"'{c}' overlaps another cell");
                    claimed[at] = true;
                    var expected = cell[y * BuiltInFont.CellWidth + x] ? BuiltInFont.InkPixel : BuiltInFont.ClearPixel;
                    Assert.Equal(expected, atlas[at]);
                    // Summed over the cells and compared with the ink of the whole atlas below. As
                    // cells do not overlap, a higher total there can only come from stray ink.
                    inkedInCells += expected == BuiltInFont.InkPixel ? 1 : 0;
                }
            }
        }

        // Nothing is inked outside the glyph cells.
        Assert.Equal(inkedInCells, atlas.Count(p => p == BuiltInFont.InkPixel));
    }

    /// <summary>
    /// Control characters, the two codes next to printable ASCII (0x1F and 0x7F) and characters
    /// beyond it all share the fallback. HasGlyph tells them apart, while Resolve, AtlasCell and
    /// TryGetGlyph answer as they do for the question mark.
    /// </summary>
    [Theory]
    [InlineData('\0')]
    [InlineData('\t')]
    [InlineData('\n')]
    [InlineData('\u001f')]
    [InlineData('\u007f')]
    [InlineData('\u00e9')]
    [InlineData('\u2603')]
    public void CharactersOutsideTheFontUseTheQuestionMark(char c)
    {
        Assert.False(BuiltInFont.HasGlyph(c));
        Assert.Equal('?', BuiltInFont.Resolve(c));
        Assert.Equal(BuiltInFont.AtlasCell('?'), BuiltInFont.AtlasCell(c));
        Assert.Equal(Cell('?'), Cell(c));
    }

    [Fact]
    public void TryGetGlyphRefusesABufferShorterThanACellAndLeavesItAlone()
    {
        // One element short of a cell, the closest size that must be refused. Filling it with true
        // makes any pixel that gets cleared visible.
        var pixels = new bool[BuiltInFont.CellWidth * BuiltInFont.CellHeight - 1];
        Array.Fill(pixels, true);

        Assert.False(BuiltInFont.TryGetGlyph('A', pixels));
        Assert.All(pixels, Assert.True);
    }
}
