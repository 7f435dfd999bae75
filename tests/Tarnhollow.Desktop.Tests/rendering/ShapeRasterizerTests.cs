/*
 * Checks how much of a pixel each shape covers, from 0 for clear to 1 for solid, and the pixels
 * made from that coverage. Most tests go through Cover, which samples one point of a shape of a
 * given size; the last one fills a whole buffer instead. Sample points ending in .5 are pixel
 * centres, with y counted downwards from the top edge.
 */
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class ShapeRasterizerTests
{
    /// <summary>
    /// Takes the corner radius and ring stroke from the rasterizer's own rules for the size, so the
    /// samples also depend on those two methods. The corner limit is 24 here: a 100 x 100 shape
    /// gets 24 and not a quarter of its side, 25.
    /// </summary>
    static float Cover(Shape shape, int w, int h, float x, float y) =>
        ShapeRasterizer.Coverage(shape, w, h, ShapeRasterizer.CornerRadius(w, h, 24), ShapeRasterizer.RingThickness(w, h), x, y);

    /// <summary>
    /// Ring is absent because its centre is empty, which has a test of its own.
    /// </summary>
    [Theory]
    [InlineData(Shape.Rectangle)]
    [InlineData(Shape.RoundedRectangle)]
    [InlineData(Shape.Ellipse)]
    [InlineData(Shape.Triangle)]
    [InlineData(Shape.Diamond)]
    [InlineData(Shape.Hexagon)]
    [InlineData(Shape.Star)]
    public void Solid_shapes_cover_their_centre(Shape shape) => Assert.Equal(1f, Cover(shape, 100, 100, 50, 50));

    [Theory]
    [InlineData(Shape.RoundedRectangle)]
    [InlineData(Shape.Ellipse)]
    [InlineData(Shape.Ring)]
    [InlineData(Shape.Triangle)]
    [InlineData(Shape.Diamond)]
    [InlineData(Shape.Hexagon)]
    [InlineData(Shape.Star)]
    public void Rounded_and_pointed_shapes_leave_the_top_left_corner_clear(Shape shape) => Assert.Equal(0f, Cover(shape, 100, 100, 0.5f, 0.5f));

    /// <summary>
    /// The samples sit where each shape should meet its bounds, such as the bottom left corner of
    /// the triangle and the left point of the diamond. Half coverage is enough, since a slanted
    /// edge or a tip fills its outermost pixels only in part.
    /// </summary>
    [Theory]
    [InlineData(Shape.Rectangle, 0.5f, 0.5f)]
    [InlineData(Shape.Triangle, 0.5f, 99.5f)]
    [InlineData(Shape.Diamond, 0.5f, 50)]
    [InlineData(Shape.Hexagon, 0.5f, 50)]
    [InlineData(Shape.Star, 50, 2f)]
    [InlineData(Shape.Ring, 50, 0.5f)]
    public void Shapes_reach_the_edges_of_their_rectangle(Shape shape, float x, float y) =>
        Assert.True(Cover(shape, 100, 100, x, y) >= 0.5f, $"{shape} at ({x}, {y}): {Cover(shape, 100, 100, x, y)}");

    /// <summary>
    /// With a side of 160 the stroke is 20. At the top of the middle column, y = 10 is in the
    /// middle of the stroke and y = 21 is one pixel inside the hole.
    /// </summary>
    [Fact]
    public void A_ring_is_hollow_with_a_stroke_of_an_eighth_of_its_side()
    {
        Assert.Equal(0f, Cover(Shape.Ring, 160, 160, 80, 80));
        Assert.Equal(1f, Cover(Shape.Ring, 160, 160, 80, 10));
        Assert.Equal(0f, Cover(Shape.Ring, 160, 160, 80, 21));
    }

    [Fact]
    public void A_wide_ring_keeps_the_same_stroke_on_its_long_and_short_sides()
    {
        var stroke = ShapeRasterizer.RingThickness(400, 100);
        // Counts the mostly covered pixels on a walk inwards from an edge. The walk ends at 59.5,
        // so on the short side of 100 it stays clear of the opposite stroke as long as the stroke
        // is under 40.
        int Run(Func<int, (float x, float y)> at) => Enumerable.Range(0, 60).Count(i => Cover(Shape.Ring, 400, 100, at(i).x, at(i).y) > 0.5f);

        var top = Run(i => (200, i + 0.5f));
        var side = Run(i => (i + 0.5f, 50));
        // One pixel of tolerance is needed because the count is whole while the stroke may not be,
        // and its edges are blended.
        Assert.InRange(top, stroke - 1, stroke + 1);
        Assert.InRange(side, stroke - 1, stroke + 1);
    }

    /// <summary>
    /// The corner's circle is centred on (15, 15). The point (2.5, 2.5) is about 17.7 away from it,
    /// outside the radius, so it must be clear. The two edge samples at 20.5 lie past the curve,
    /// one along the top and one down the left side.
    /// </summary>
    [Fact]
    public void A_wide_rounded_rectangle_keeps_round_corners_of_its_radius()
    {
        // 400 x 60: radius 15. The straight top starts 15 pixels in, as it would on a square one.
        Assert.Equal(0f, Cover(Shape.RoundedRectangle, 400, 60, 2.5f, 2.5f));
        Assert.Equal(1f, Cover(Shape.RoundedRectangle, 400, 60, 20.5f, 0.5f), 2);
        Assert.Equal(1f, Cover(Shape.RoundedRectangle, 400, 60, 0.5f, 20.5f), 2);
    }

    /// <summary>
    /// 400 x 60 gives 60 / 4 = 15, under the limit. 600 x 900 would give 150, so the limit decides,
    /// whether it is 24 or 48.
    /// </summary>
    [Theory]
    [InlineData(40, 40, 24, 10)]
    [InlineData(400, 60, 24, 15)]
    [InlineData(600, 900, 24, 24)]
    [InlineData(600, 900, 48, 48)]
    public void Corner_radius_is_a_quarter_of_the_short_side_up_to_a_limit(float w, float h, float limit, float radius) =>
        Assert.Equal(radius, ShapeRasterizer.CornerRadius(w, h, limit));

    [Fact]
    public void Edges_are_anti_aliased_and_pixels_premultiplied_white()
    {
        var pixels = new uint[64 * 64];
        ShapeRasterizer.Fill(Shape.Ellipse, 64, 64, 0, 0, pixels);

        // At least one pixel must be partly transparent; an ellipse with hard edges would hold
        // just 0 and 255.
        Assert.Contains(pixels, p => p >> 24 is > 20 and < 235);
        Assert.All(pixels, p =>
        {
            var a = p >> 24;
            // Premultiplied white has its alpha in all four channels, so an alpha of 0x80 must
            // give 0x80808080.
            Assert.Equal(a << 24 | a << 16 | a << 8 | a, p);
        });
        Assert.Equal(0xFFFFFFFFu, pixels[32 * 64 + 32]);
    }
}
