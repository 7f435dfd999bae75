/*
 * Checks the drawn gem pictures by their pixels, so that tiles can be told apart by shape and not
 * by colour alone. Mask reduces a picture to solid and clear pixels, Overlap turns two masks into
 * one ratio, and the shape tests require that ratio to stay below a limit. Further tests compare
 * references to show that pictures are reused, and cover hues, bombs and the colour values that
 * have no gem.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class GemArtTests
{
    static readonly ColorType[] TileColours = [ColorType.BLUE, ColorType.GREEN, ColorType.PURPLE, ColorType.RED, ColorType.YELLOW];

    /// <summary>
    /// Alpha is the top byte of a pixel; 128 and above counts as solid, which cuts soft edges at
    /// about half.
    /// </summary>
    static bool[] Mask(PixelImage image) => [.. image.Pixels.Select(p => p >> 24 >= 128)];

    /// <summary>
    /// Divides the pixels solid in both masks by those solid in at least one: 80 shared out of 100
    /// gives 0.8, and identical shapes give 1. The masks must have equal length. Two empty masks
    /// give NaN, which fails the callers' less-than checks.
    /// </summary>
    static double Overlap(bool[] a, bool[] b)
    {
        var both = 0;
        var either = 0;
        for (var i = 0; i < a.Length; i++)
        {
            if (a[i] && b[i]) both++;
            if (a[i] || b[i]) either++;
        }
        return (double)both / either;
    }

    public static TheoryData<ColorType, ColorType> Pairs()
    {
        var pairs = new TheoryData<ColorType, ColorType>();
        // Starting j at i + 1 skips equal and mirrored pairs, leaving 10 pairs for the 5 colours.
        for (var i = 0; i < TileColours.Length; i++)
        for (var j = i + 1; j < TileColours.Length; j++)
            pairs.Add(TileColours[i], TileColours[j]);
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Every_two_tile_colours_have_clearly_different_silhouettes(ColorType a, ColorType b)
    {
        var overlap = Overlap(Mask(GemArt.Tile(a)), Mask(GemArt.Tile(b)));
        Assert.True(overlap < 0.85, $"{a} and {b} overlap {overlap:P0}");
        var previews = Overlap(Mask(GemArt.Preview(a)), Mask(GemArt.Preview(b)));
        // Previews are allowed a little more overlap than full tiles, 0.9 against 0.85.
        Assert.True(previews < 0.9, $"{a} and {b} previews overlap {previews:P0}");
    }

    [Theory]
    [InlineData(ColorType.BLUE)]
    [InlineData(ColorType.GREEN)]
    [InlineData(ColorType.PURPLE)]
    [InlineData(ColorType.RED)]
    [InlineData(ColorType.YELLOW)]
    [InlineData(ColorType.NEUTRAL)]
    public void A_tile_is_drawn_once_fills_much_of_its_square_and_has_soft_edges(ColorType color)
    {
        var tile = GemArt.Tile(color);
        Assert.Same(tile, GemArt.Tile(color));
        Assert.Equal((GemArt.TileSize, GemArt.TileSize), (tile.Width, tile.Height));
        var cover = Mask(tile).Count(m => m) / (double)tile.Pixels.Length;
        Assert.InRange(cover, 0.35, 0.9);
        // Partly transparent pixels prove the soft edge; the first pixel, a corner, has to be
        // fully clear.
        Assert.Contains(tile.Pixels, p => p >> 24 is > 20 and < 235);
        Assert.Equal(0u, tile.Pixels[0] >> 24);
    }

    [Fact]
    public void Tile_hues_differ_and_neutral_is_white()
    {
        Assert.Equal(TileColours.Length, TileColours.Select(GemArt.Hue).Distinct().Count());
        Assert.Equal(Colour.White, GemArt.Hue(ColorType.NEUTRAL));
    }

    [Fact]
    public void Bombs_carry_their_colour_and_other_colours_get_the_white_band()
    {
        Assert.Equal(TileColours.Length, TileColours.Select(c => GemArt.Bomb(c)).Distinct().Count());
        // ANY has no bomb picture of its own and shares the one for NEUTRAL.
        Assert.Same(GemArt.Bomb(ColorType.NEUTRAL), GemArt.Bomb(ColorType.ANY));
        Assert.DoesNotContain(GemArt.Bomb(ColorType.NEUTRAL), TileColours.Select(c => GemArt.Bomb(c)));
    }

    [Fact]
    public void The_rainbow_tile_stands_apart_from_every_gem()
    {
        Assert.Same(GemArt.Rainbow, GemArt.Tile(ColorType.ANY));
        var rainbow = Mask(GemArt.Rainbow);
        Assert.All(TileColours, c => Assert.True(Overlap(rainbow, Mask(GemArt.Tile(c))) < 0.95));
        // The mask keeps the top three bits of each colour channel, so close shades count as one
        // and at most 512 values are possible. Only fully opaque pixels are counted, which keeps
        // edge blending out.
        var hues = GemArt.Rainbow.Pixels.Where(p => p >> 24 == 255).Select(p => (p & 0xE0E0E0)).Distinct().Count();
        Assert.True(hues > 30, $"only {hues} colours");
    }

    /// <summary>
    /// These enum values are rejected with an exception, unlike ANY and NEUTRAL, which do have
    /// pictures.
    /// </summary>
    [Theory]
    [InlineData(ColorType.COUNT)]
    [InlineData(ColorType.NULL)]
    public void Colours_that_are_no_tile_have_no_gem(ColorType color)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GemArt.Tile(color));
        Assert.Throws<ArgumentOutOfRangeException>(() => GemArt.Preview(color));
    }
}
