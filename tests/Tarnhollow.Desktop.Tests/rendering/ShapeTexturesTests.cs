/*
 * Checks how a shape's size in pixels is mapped to the size of the texture drawn for it, by
 * calling Bucket with single sizes and with a sweep. Small sizes stay close to the request, larger
 * ones share steps, and a cap ends the growth.
 */
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class ShapeTexturesTests
{
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(7.2f, 8)]
    [InlineData(12f, 12)]
    public void Small_shapes_get_textures_of_their_own_size(float pixels, int size) => Assert.Equal(size, ShapeTextures.Bucket(pixels));

    [Fact]
    public void Larger_sizes_share_textures_at_most_five_percent_bigger()
    {
        var sizes = new HashSet<int>();
        // Quarter steps are exact in a float, so the sweep gathers no rounding error.
        for (var px = 13f; px < 2000f; px += 0.25f)
        {
            var bucket = ShapeTextures.Bucket(px);
            // The lower bound means a texture is not stretched up to its shape in this range. At
            // 13 pixels the upper bound is 14 * 1.05 + 1 = 15.7, so 15 is the largest size
            // accepted.
            Assert.InRange(bucket, px, (px + 1) * 1.05f + 1);
            sizes.Add(bucket);
        }
        // A scale tween from 40 to 64 pixels touches a handful of textures, not one per pixel.
        Assert.InRange(Enumerable.Range(40, 25).Select(p => ShapeTextures.Bucket(p)).Distinct().Count(), 5, 12);
        Assert.True(sizes.Count < 120, $"{sizes.Count} sizes");
    }

    [Fact]
    public void The_largest_texture_is_capped() => Assert.Equal(2048, ShapeTextures.Bucket(5000));
}
