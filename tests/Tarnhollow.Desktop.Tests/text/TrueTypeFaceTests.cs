/*
 * Checks a real TrueType face, loaded from a font found on the machine, in two ways: a stretch
 * inside a text measures the same as that stretch alone, and measuring again allocates nothing.
 * Face supplies the font for both and skips the test where there is none.
 */
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Text;

[Collection(AllocationCounts.Name)]
public class TrueTypeFaceTests
{
    /// <summary>
    /// The caller disposes the face. Without a bold font the regular one serves for both weights,
    /// and a failed load fails the test with the loader's own message.
    /// </summary>
    static TrueTypeFace Face()
    {
        var (regular, bold) = SystemFontLocator.Find();
        Skip.If(regular == null, "no TrueType font on this machine");
        var face = TrueTypeFace.TryLoad(regular!, bold ?? regular!, out var problem);
        Assert.True(face != null, problem);
        return face!;
    }

    [SkippableTheory]
    [InlineData("Score 12345", 6, 5, false)]
    [InlineData("Score 12345", 0, 6, true)]
    [InlineData("Wide words here", 5, 7, false)]
    public void A_stretch_measures_as_the_same_text_on_its_own(string text, int start, int length, bool bold)
    {
        using var face = Face();
        var alone = text.Substring(start, length);

        Assert.Equal(face.Advance(alone, 0, alone.Length, bold, 28), face.Advance(text, start, length, bold, 28));
        // Two zero widths would be equal as well, so the width must also be positive.
        Assert.True(face.Advance(text, start, length, bold, 28) > 0);
    }

    [SkippableFact]
    public void Measuring_stretches_allocates_nothing_once_the_glyphs_are_known()
    {
        using var face = Face();
        const string text = "Score 12345 of 67890";
        // These are the same stretches, weights and size as in the loop, so no glyph is met for
        // the first time while counting.
        face.Advance(text, 6, 5, false, 28);
        face.Advance(text, 0, text.Length, true, 28);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            face.Advance(text, 6, 5, false, 28);
            face.Advance(text, 0, text.Length, true, 28);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
