/*
 * Checks the packer that hands out positions for rectangles inside a fixed area. The tests call
 * TryAdd until it refuses and look at the positions it gave, or at whether it agreed at all. Fill
 * supplies random but repeatable loads for the overlap test, while the others use sizes chosen so
 * that the outcome can be worked out by hand.
 */
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Tests.Rendering;

public class AtlasPackerTests
{
    /// <summary>
    /// The seed fixes the sequence of sizes, so a failing case repeats exactly. Misses are counted
    /// in total, not in a row: a refused large rectangle may be followed by a small one that still
    /// fits, which loads the area more tightly than stopping at the first refusal.
    /// </summary>
    static List<(int x, int y, int w, int h)> Fill(AtlasPacker packer, int seed, int largest)
    {
        var random = new Random(seed);
        var placed = new List<(int, int, int, int)>();
        for (var misses = 0; misses < 20;)
        {
            var (w, h) = (random.Next(1, largest + 1), random.Next(1, largest + 1));
            if (packer.TryAdd(w, h, out var x, out var y)) placed.Add((x, y, w, h));
            else misses++;
        }
        return placed;
    }

    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 12)]
    [InlineData(3, 200)]
    public void Rectangles_stay_inside_and_never_overlap(int seed, int largest)
    {
        var packer = new AtlasPacker(512, 256);
        var placed = Fill(packer, seed, largest);

        Assert.True(placed.Count > 10, $"{placed.Count} placed");
        foreach (var (x, y, w, h) in placed)
            Assert.True(x >= 0 && y >= 0 && x + w <= 512 && y + h <= 256, $"({x}, {y}, {w}, {h}) is outside");
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                // Touching edges count as apart, hence <= and not <: a rectangle at x 0 with width
                // 10 may have a neighbour at x 10.
                var apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    [Fact]
    public void Pictures_of_one_size_fill_most_of_the_area()
    {
        var packer = new AtlasPacker(256, 256);
        var count = 0;
        while (packer.TryAdd(30, 30, out _, out _)) count++;

        // 256 / 30 leaves room for 8 whole pictures a side (240 pixels), with 16 pixels over.
        Assert.Equal(8 * 8, count);
    }

    [Fact]
    public void A_full_area_has_room_again_once_cleared()
    {
        var packer = new AtlasPacker(64, 64);
        Assert.True(packer.TryAdd(64, 40, out _, out _));
        // The first rectangle takes the full width and 40 of the 64 rows, so 24 rows remain and a
        // height of 30 cannot fit.
        Assert.False(packer.TryAdd(10, 30, out _, out _));

        packer.Clear();

        Assert.True(packer.TryAdd(10, 30, out var x, out var y));
        Assert.Equal((0, 0), (x, y));
    }

    [Theory]
    [InlineData(65, 1)]
    [InlineData(1, 65)]
    [InlineData(0, 5)]
    public void What_cannot_fit_at_all_is_refused(int w, int h) => Assert.False(new AtlasPacker(64, 64).TryAdd(w, h, out _, out _));
}
