using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Text;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Text;

public class TextLayoutTests
{
    // Every character 10 pixels wide (12 in bold), lines 20 apart.
    sealed class EvenFace : ITextFace
    {
        public SamplerState Sampler => SamplerState.PointClamp;
        public float LineHeight(int pixelSize) => 20;
        public float Advance(string text, bool bold, int pixelSize) => text.Length * (bold ? 12 : 10);
        public void Draw(SpriteBatch batch, string text, bool bold, int pixelSize, Vector2 topLeft, Color colour, float rotation, Vector2 scale) =>
            throw new NotSupportedException();
    }

    static readonly EvenFace Face = new();

    static TextLayout Lay(float width, params TextRun[] runs)
    {
        var layout = new TextLayout();
        layout.Build(runs, version: 1, pixelSize: 20, wrapWidth: width, Face);
        return layout;
    }

    static string[] Lines(TextLayout layout) =>
        layout.Lines.Select(l => string.Concat(Enumerable.Range(l.First, l.Count).Select(i => layout.Segments[i].Text))).ToArray();

    [Fact]
    public void Runs_follow_one_another_on_a_line_each_in_its_weight()
    {
        var layout = Lay(0, new TextRun("Hello ", false), new TextRun("World", true));

        Assert.Equal([new("Hello ", false, 0, 60), new("World", true, 60, 60)], layout.Segments);
        Assert.Equal([new TextLayout.Line(0, 2, 120)], layout.Lines);
        Assert.Equal(20, layout.Height);
    }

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

        Assert.Equal([70f, 100f], layout.Lines.Select(l => l.Width));
        Assert.Equal(40, layout.Height);
    }

    [Fact]
    public void A_bold_run_that_crosses_the_width_moves_its_next_word_down()
    {
        var layout = Lay(100, new TextRun("aaaa ", false), new TextRun("bbbb cccc", true));

        Assert.Equal(["aaaa bbbb ", "cccc"], Lines(layout));
        Assert.Equal([false, true, true], layout.Segments.Select(s => s.Bold));
        Assert.Equal(0, layout.Segments[2].X);
    }

    [Fact]
    public void A_layout_knows_what_it_was_built_for()
    {
        var layout = Lay(100, new TextRun("x", false));

        Assert.True(layout.IsFor(1, 20, 100, Face));
        Assert.False(layout.IsFor(2, 20, 100, Face));
        Assert.False(layout.IsFor(1, 21, 100, Face));
        Assert.False(layout.IsFor(1, 20, 90, Face));
    }
}
