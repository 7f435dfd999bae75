/*
 * Checks how the renderer draws, by reading single pixels and small areas of one screenshot. The
 * RenderCheck fixture is created once for the class and holds the picture, the exit code and the
 * bytes allocated by each draw, so the tests only read and can run in any order. Placement tests
 * go through AssertColour, text tests through Ink, and both reach the picture through Shot. The
 * last test uses the allocation counts instead of the picture.
 */
using Xunit.Abstractions;

namespace Tarnhollow.Desktop.Tests.Window;

[Collection(SharedDisplay.Name)]
public class RenderCheckTests(RenderCheck check, ITestOutputHelper output) : IClassFixture<RenderCheck>
{
    PngImage Shot
    {
        // Require comes first, so that a missing display is dealt with before a missing picture is
        // reported as a failure.
        get
        {
            Display.Require();
            Assert.True(check.Shot != null, "no screenshot");
            output.WriteLine($"screenshot: {check.ShotPath}");
            return check.Shot!;
        }
    }

    /// <summary>
    /// Expects channels from 0 to 1; the cast cuts off the fraction, so 0.5 becomes 127 and 0.92
    /// becomes 234.
    /// </summary>
    static (byte, byte, byte) Rgb(double r, double g, double b) => ((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));

    static readonly (byte, byte, byte) Background = Rgb(RenderCheck.Background.R, RenderCheck.Background.G, RenderCheck.Background.B);

    /// <summary>
    /// The tolerance applies to each channel on its own and includes its limit: for an expected
    /// 127, values from 87 to 167 pass.
    /// </summary>
    void AssertColour(int x, int y, (byte r, byte g, byte b) expected, string what, int tolerance = 40)
    {
        var (r, g, b) = Shot[x, y];
        var close = Math.Abs(r - expected.r) <= tolerance && Math.Abs(g - expected.g) <= tolerance && Math.Abs(b - expected.b) <= tolerance;
        Assert.True(close, $"{what}: pixel ({x}, {y}) is ({r}, {g}, {b}), expected about {expected}");
    }

    [SkippableFact]
    public void The_frame_is_saved_whole_with_the_camera_background()
    {
        Assert.Equal(0, check.ExitCode);
        Assert.Equal((720, 1280), (Shot.Width, Shot.Height));
        // Nothing is placed in this corner, four rows above the bottom edge, so only the camera's
        // background can show.
        AssertColour(5, 1275, Background, "an empty corner");
    }

    /// <summary>
    /// Coordinates are screenshot pixels counted from the top left. Rows expecting (0, 0, 0.5) look
    /// where a piece must not draw, and they pair with rows inside the same piece to pin down its
    /// edge: at height 472 the rounded rectangle is still cut away at x 252 but white at x 275.
    /// When a piece is moved in the scene, its rows must move with it.
    /// </summary>
    [SkippableTheory]
    [InlineData(100, 100, 1, 0, 0, "a plain rectangle")]
    [InlineData(280, 100, 0, 1, 0, "the filled left half of a horizontal fill")]
    [InlineData(440, 100, 0, 0, 0.5, "the empty right half of a horizontal fill")]
    [InlineData(600, 135, 1, 0.92, 0.016, "the bottom quarter of a vertical fill")]
    [InlineData(600, 80, 0, 0, 0.5, "above a vertical fill")]
    [InlineData(140, 260, 1, 1, 1, "the first quarter turn of a radial fill")]
    [InlineData(60, 260, 0, 0, 0.5, "the last quarter of a radial fill")]
    [InlineData(140, 340, 0, 0, 0.5, "the second quarter of a radial fill")]
    [InlineData(360, 380, 0, 1, 1, "the end of a bar turned upright")]
    [InlineData(440, 300, 0, 0, 0.5, "where the bar lay before it turned")]
    [InlineData(600, 300, 1, 0, 1, "an ellipse's centre")]
    [InlineData(528, 228, 0, 0, 0.5, "outside an ellipse, in its rectangle's corner")]
    [InlineData(100, 500, 0, 0, 0.5, "a ring's hollow")]
    [InlineData(174, 500, 1, 0.5, 0, "a ring's stroke")]
    [InlineData(450, 500, 1, 1, 1, "a wide rounded rectangle's middle")]
    [InlineData(252, 472, 0, 0, 0.5, "a wide rounded rectangle's cut corner")]
    [InlineData(275, 472, 1, 1, 1, "a wide rounded rectangle's straight top, just past its corner")]
    [InlineData(100, 630, 1, 1, 1, "near a triangle's apex")]
    [InlineData(45, 625, 0, 0, 0.5, "beside a triangle's apex")]
    [InlineData(195, 680, 1, 1, 1, "near a diamond's left point")]
    [InlineData(195, 625, 0, 0, 0.5, "outside a diamond's corner")]
    [InlineData(400, 680, 1, 1, 1, "a hexagon's centre")]
    [InlineData(345, 625, 0, 0, 0.5, "outside a hexagon's corner")]
    [InlineData(570, 630, 1, 1, 1, "a star's top point")]
    [InlineData(570, 735, 0, 0, 0.5, "between a star's lower points")]
    [InlineData(80, 840, 1, 0, 0, "a picture's red half")]
    [InlineData(120, 840, 0, 0, 1, "a picture's blue half")]
    [InlineData(250, 840, 0.5, 0.5, 0.5, "a half-clear picture over black")]
    [InlineData(400, 840, 0.5, 0.5, 0.5, "a white image under a half-faded parent, over black")]
    [InlineData(600, 840, 0, 1, 0, "inside a mask")]
    [InlineData(530, 840, 0, 0, 0.5, "a mask's child, outside the mask")]
    [InlineData(360, 1040, 0.2, 1, 0.2, "a world object through the camera")]
    [InlineData(360, 1100, 0, 0, 0.5, "past the world object's edge")]
    public void Pieces_are_drawn_where_and_as_placed(int x, int y, double r, double g, double b, string what) =>
        AssertColour(x, y, Rgb(r, g, b), what);

    // Pixels clearly brighter than the background in a rectangle, and how many rows they span.
    (int count, int rows) Ink(int left, int top, int width, int height)
    {
        // Only the red channel is tested, so the text must have a colour strong in red. Rows are
        // the span from the first inked row to the last, gaps included: ink from 1150 to 1169
        // gives 20. With no ink, last stays -1 and the span is 0.
        int count = 0, first = int.MaxValue, last = -1;
        for (var y = top; y < top + height; y++)
            for (var x = left; x < left + width; x++)
                if (Shot[x, y].r > 160)
                {
                    count++;
                    first = Math.Min(first, y);
                    last = y;
                }
        return (count, last < 0 ? 0 : last - first + 1);
    }

    [SkippableFact]
    public void Texts_show_at_their_sizes()
    {
        var big = Ink(10, 1130, 380, 100);
        var small = Ink(410, 1150, 300, 60);
        // Must hold before the sizes are compared: a small text that was not drawn would span 0
        // rows, and any big text would pass. The bound of twice the rows leaves room below the
        // true ratio of 64 to 24, about 2.7.
        Assert.True(small.count > 50, $"the small text has {small.count} inked pixels");
        Assert.True(big.rows >= small.rows * 2, $"the 64 px text spans {big.rows} rows, the 24 px one {small.rows}");
    }

    [SkippableFact]
    public void Bold_text_carries_more_ink_than_regular()
    {
        // Both areas are 280 by 60 pixels, so their counts can be compared directly. With 400
        // inked pixels in the regular text, the bold one needs more than about 460.
        var regular = Ink(20, 930, 280, 60);
        var bold = Ink(340, 930, 280, 60);
        Assert.True(regular.count > 100, $"the regular text has {regular.count} inked pixels");
        Assert.True(bold.count > regular.count * 1.15, $"bold {bold.count} against regular {regular.count}");
    }

    // The first draw warms the scene up (its layouts, glyphs and shapes; its character pairs over the next frames);
    // once warm, drawing the same scene costs nothing.
    [SkippableFact]
    public void A_warmed_scene_is_drawn_again_without_allocating()
    {
        // This test does not go through Shot, so it has to ask for the display itself.
        Display.Require();
        var drawn = check.DrawingBytes;
        output.WriteLine($"bytes allocated by each draw: {string.Join(", ", drawn)}");
        // Without a frame beyond the warm-up, the last check would run over an empty list and pass
        // without testing anything.
        Assert.True(drawn.Count > RenderCheck.WarmUpFrames, $"{drawn.Count} frames drawn before the last");
        Assert.True(drawn[0] > 0, $"the first draw, which warms the scene up, allocated nothing ({string.Join(", ", drawn)}): the count is not read");
        // Allocations are allowed during the warm-up frames; from then on a single byte in one
        // draw fails the test.
        Assert.All(drawn.Skip(RenderCheck.WarmUpFrames), bytes => Assert.Equal(0, bytes));
    }
}
