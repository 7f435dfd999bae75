/*
 * Checks how TextLayout breaks runs of text into segments and lines, with widths that can be
 * worked out by hand. Lay builds a layout on EvenFace, 10 pixels a character or 12 in bold, and
 * Lines and Piece turn the result into plain values to compare. Other tests call Build themselves
 * to reuse one layout, watching what it allocates and what it keeps after Forget.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;
using EngineText = Tarnhollow.Engine.Text;

namespace Tarnhollow.Desktop.Tests.Text;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other; TrueTypeFaceTests, which
/// also counts allocations, is in the same one.
/// </summary>
[Collection(AllocationCounts.Name)]
public class TextLayoutTests
{
    static readonly EvenFace Face = new();

    /// <summary>
    /// Every layout made here has version 1 and pixel size 20, which the IsFor checks rely on. A
    /// width of 0 means no wrapping.
    /// </summary>
    static TextLayout Lay(float width, params TextRun[] runs)
    {
        var layout = new TextLayout();
        layout.Build(runs, version: 1, pixelSize: 20, wrapWidth: width, Face);
        return layout;
    }

    /// <summary>
    /// A line names its segments by first index and count, so its text is those segments joined,
    /// trailing spaces included.
    /// </summary>
    static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.First, l.Count).Select(i => new string(layout.Segments[i].Chars)))).ToArray();

    static (string text, bool bold, float x, float width) Piece(TextLayout.Segment s) => (new string(s.Chars), s.Bold, s.X, s.Width);

    [Fact]
    public void Runs_follow_one_another_on_a_line_each_in_its_weight()
    {
        var layout = Lay(0, new TextRun("Hello ", false), new TextRun("World", true));

        // Six plain characters take 60 pixels, so the bold run starts at x 60 and its five take 5
        // * 12 = 60 more.
        Assert.Equal([("Hello ", false, 0f, 60f), ("World", true, 60f, 60f)], layout.Segments.Select(Piece));
        Assert.Equal([new TextLayout.Line(0, 2, 120)], layout.Lines);
        Assert.Equal(20, layout.Height);
    }

    /// <summary>
    /// A line may fill the width exactly: "three four" is 100 wide at 100. A word wider than the
    /// width stays whole, as the 120 pixels of "abcdefghijkl" do at 50, and a newline breaks even
    /// without wrapping.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 100, new[] { "one two ", "three four" })]
    [InlineData("one two three four", 0, new[] { "one two three four" })]
    [InlineData("a\nb\nc", 0, new[] { "a", "b", "c" })]
    [InlineData("abcdefghijkl xy", 50, new[] { "abcdefghijkl ", "xy" })]
    [InlineData("fits exactly", 120, new[] { "fits exactly" })]
    public void Lines_break_between_words_at_the_width_and_at_newlines(string text, float width, string[] lines) =>
        Assert.Equal(lines, Lines(Lay(width, new TextRun(text, false))));

    [Fact]
    public void A_line_is_as_wide_as_its_text_without_trailing_spaces()
    {
        var layout = Lay(100, new TextRun("one two three four", false));

        // "one two " holds eight characters but counts 70, since the space at the break is left
        // out.
        Assert.Equal([70f, 100f], layout.Lines.Select(l => l.Width));
        Assert.Equal(40, layout.Height);
    }

    [Fact]
    public void A_bold_run_that_crosses_the_width_moves_its_next_word_down()
    {
        var layout = Lay(100, new TextRun("aaaa ", false), new TextRun("bbbb cccc", true));

        // "aaaa " takes 50 and "bbbb" 48, so 98 fits in 100; "cccc" would pass the width, and the
        // bold run is split into two segments.
        Assert.Equal(["aaaa bbbb ", "cccc"], Lines(layout));
        Assert.Equal([false, true, true], layout.Segments.Select(s => s.Bold));
        Assert.Equal(0, layout.Segments[2].X);
    }

    [Fact]
    public void A_layout_knows_what_it_was_built_for()
    {
        var layout = Lay(100, new TextRun("x", false));

        // The first check matches on everything; each of the others changes one value, so version,
        // size and width must each count.
        Assert.True(layout.IsFor(1, 20, 100, Face));
        Assert.False(layout.IsFor(2, 20, 100, Face));
        Assert.False(layout.IsFor(1, 21, 100, Face));
        Assert.False(layout.IsFor(1, 20, 90, Face));
    }

    [Theory]
    [InlineData(0f, "417")]
    [InlineData(100f, "Score 12 of 300 points")]
    [InlineData(0f, "two\nlines  ")]
    [InlineData(60f, "<b>Bold</b> and plain words")]
    public void Laying_out_a_changed_text_again_allocates_nothing(float width, string value)
    {
        var text = new EngineText { Value = value };
        var layout = new TextLayout();
        // The first build is left out of the count, as it may make room that later builds reuse.
        layout.Build(text.Runs, text.Version, 20, width, Face);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Each pass has a version not built before, so a kept result cannot stand in for the work.
        // Runs is read inside the loop too, so its getter must not allocate either.
        for (var i = 0; i < 10; i++) layout.Build(text.Runs, text.Version + i + 1, 20, width, Face);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Segments_are_stretches_of_the_runs_own_strings()
    {
        var runs = new TextRun[] { new("one two three", false), new("four", true) };
        var layout = Lay(80, runs);

        Assert.Equal(["one two ", "three", "four"], layout.Segments.Select(s => new string(s.Chars)));
        Assert.Same(runs[0].Text, layout.Segments[1].Source);
        // Start counts from the beginning of the run's string: "one two " is 8 characters long, so
        // "three" starts at 8.
        Assert.Equal(8, layout.Segments[1].Start);
        Assert.Same(runs[1].Text, layout.Segments[2].Source);
    }

    [Fact]
    public void A_forgotten_layout_matches_no_text_and_lays_out_the_next_as_a_new_one_would()
    {
        // The long text wraps into several lines at 50, so anything left over from it would show
        // beside the single line built next.
        var reused = Lay(50, new TextRun("abcdefghijkl xy and more", false));
        reused.Forget();
        Assert.False(reused.IsFor(version: 1, pixelSize: 20, wrapWidth: 50, Face));

        reused.Build([new TextRun("one ", true), new TextRun("two", false)], version: 0, pixelSize: 20, wrapWidth: 0, Face);
        var fresh = new TextLayout();
        fresh.Build([new TextRun("one ", true), new TextRun("two", false)], version: 0, pixelSize: 20, wrapWidth: 0, Face);

        Assert.Equal(fresh.Segments.Select(Piece), reused.Segments.Select(Piece));
        Assert.Equal(fresh.Lines, reused.Lines);
        Assert.True(reused.IsFor(version: 0, pixelSize: 20, wrapWidth: 0, Face));
    }
}
