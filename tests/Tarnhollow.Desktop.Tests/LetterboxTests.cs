/*
 * Checks how the 720 by 1280 design screen is fitted into a window of another shape, with bars on
 * two sides. Each test builds a Letterbox from a window size and checks its scale, offset and view
 * rectangle, or sends points through ToWindow and ToDesign.
 */
using System.Numerics;

namespace Tarnhollow.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The smaller of the two ratios wins. For 1920 by 1080 it is 1080 / 1280 = 0.84375, so the
    /// view is 607.5 wide and the left bar (1920 - 607.5) / 2 = 656.25, kept as 656. Bars are whole
    /// pixels: a width of 801 gives 40, not 40.5.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 0, 0)]
    [InlineData(360, 640, 0.5f, 0, 0)]
    [InlineData(1440, 1280, 1f, 360, 0)]
    [InlineData(720, 1600, 1f, 0, 160)]
    [InlineData(1920, 1080, 0.84375f, 656, 0)]
    [InlineData(801, 1280, 1f, 40, 0)]
    public void The_design_screen_is_scaled_to_fit_and_centred(int width, int height, float scale, int left, int top)
    {
        var box = new Letterbox(width, height);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(new Vector2(left, top), box.Offset);
        var view = box.ViewRect;
        Assert.True(view.X + view.Width <= width && view.Y + view.Height <= height, $"{view} leaves the window");
        // Touching one pair of edges shows that the scale is the largest that fits.
        Assert.True(view.Width == width || view.Height == height, $"{view} touches neither pair of window edges");
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(500, 2000)]
    public void Window_and_design_points_map_back_and_forth(int width, int height)
    {
        var box = new Letterbox(width, height);
        foreach (var design in new[] { Vector2.Zero, new Vector2(720, 1280), new Vector2(360, 990), new Vector2(17.5f, 1200) })
        {
            var back = box.ToDesign(box.ToWindow(design));
            Assert.True(Vector2.Distance(design, back) < 1e-3f, $"{design} came back as {back}");
        }
    }

    [Fact]
    public void Corners_of_the_design_screen_land_on_the_view_rectangle()
    {
        var box = new Letterbox(1920, 1080);
        var view = box.ViewRect;

        Assert.Equal(new Vector2(view.X, view.Y), box.ToWindow(Vector2.Zero));
        var far = box.ToWindow(new Vector2(720, 1280));
        // The exact far edge is 656 + 607.5 = 1263.5, hence the half pixel of tolerance.
        Assert.Equal(view.X + view.Width, far.X, 0.5f);
        Assert.Equal(view.Y + view.Height, far.Y, 0.5f);
    }

    [Fact]
    public void A_point_in_a_bar_maps_outside_the_design_screen()
    {
        var box = new Letterbox(1440, 1280);

        // With bars 360 wide at scale 1, x = 100 maps to -260 and x = 1400 to 1040, so points are
        // not clamped to the screen.
        Assert.True(box.ToDesign(new Vector2(100, 640)).X < 0);
        Assert.True(box.ToDesign(new Vector2(1400, 640)).X > 720);
    }

    [Fact]
    public void A_window_with_no_size_maps_everything_to_the_origin()
    {
        var box = new Letterbox(0, 0);

        // At scale 0 the way back can't divide by the scale; the result must be the origin, not
        // infinity or NaN.
        Assert.Equal(0f, box.Scale);
        Assert.Equal(Vector2.Zero, box.ToDesign(new Vector2(5, 5)));
    }
}
