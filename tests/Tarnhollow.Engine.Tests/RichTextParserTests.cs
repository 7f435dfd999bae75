/*
 * Checks how RichTextParser splits a text with bold tags into runs, and when a Text component
 * counts as changed. The theory turns the parsed runs back into one compact string and compares it
 * with the expected one, while the second test follows Version and Runs on a live component.
 */
namespace Tarnhollow.Engine.Tests;

public sealed class RichTextParserTests
{
    // Runs written as "plain|*bold*": each run separated by '|', bold runs between stars.
    [Theory]
    [InlineData("", true, false, "")]
    [InlineData("plain", true, false, "plain")]
    [InlineData("plain", true, true, "*plain*")]
    [InlineData("a <b>b</b> c", true, false, "a |*b*| c")]
    [InlineData("<b>all</b>", true, false, "*all*")]
    [InlineData("<b>x</b>", false, false, "<b>x</b>")]
    [InlineData("<b>x</b>", false, true, "*<b>x</b>*")]
    [InlineData("a <b>b</b>", true, true, "*a *|*b*")]
    [InlineData("<b>a</b><b>b</b>", true, false, "*a*|*b*")]
    [InlineData("<b>a <b>b</b> c</b>", true, false, "*a *|*b*|* c*")]
    [InlineData("a</b>b", true, false, "a</b>b")]
    [InlineData("<b>a</b>b</b>", true, false, "*a*|b</b>")]
    [InlineData("<i>a</i>", true, false, "<i>a</i>")]
    [InlineData("<B>a</B>", true, false, "<B>a</B>")]
    [InlineData("<b>open", true, false, "<b>open")]
    [InlineData("<b>x<b>y</b>", true, false, "<b>x|*y*")]
    [InlineData("5 <b> 3", true, false, "5 <b> 3")]
    [InlineData("<b></b>", true, false, "")]
    public void Bold_tags_split_a_text_into_runs_and_anything_else_stays_as_text(string text, bool rich, bool baseBold, string expected)
    {
        var runs = RichTextParser.Parse(text, rich, baseBold);

        Assert.Equal(expected, string.Join("|", runs.Select(r => r.Bold ? $"*{r.Text}*" : r.Text)));
    }

    [Fact]
    public void A_text_parses_again_only_when_what_it_shows_changes()
    {
        using var world = new World();
        var text = world.Create("Label").AddComponent<Text>();
        text.Value = "Win <b>3</b> gems";
        var version = text.Version;

        // Concat builds a new string object with equal contents, so the version holds only if
        // values are compared by content.
        text.Value = string.Concat("Win <b>3</b>", " gems");
        Assert.Equal(version, text.Version);
        text.Bold = true;

        // One change raises the version by exactly one; the base bold then covers the plain runs
        // too, yet the three runs stay separate.
        Assert.Equal(version + 1, text.Version);
        Assert.Equal([new TextRun("Win ", true), new TextRun("3", true), new TextRun(" gems", true)], text.Runs);
    }
}
