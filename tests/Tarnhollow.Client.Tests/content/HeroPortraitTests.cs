using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Tests.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Content;

public class HeroPortraitTests
{
    // The packaged list's ten heroes with their colours.
    static readonly (int Id, ColorType Colour)[] Heroes =
    [
        (1, ColorType.BLUE), (2, ColorType.GREEN), (3, ColorType.PURPLE), (4, ColorType.RED), (6, ColorType.YELLOW),
        (7, ColorType.BLUE), (8, ColorType.GREEN), (10, ColorType.PURPLE), (11, ColorType.RED), (12, ColorType.YELLOW),
    ];

    // The share of pixels where two pictures differ.
    static double Difference(PixelImage a, PixelImage b) => a.Pixels.Zip(b.Pixels).Count(p => p.First != p.Second) / (double)a.Pixels.Length;

    // The figure against its field: the pixels that are not of the field's hue family. Two heroes of one colour
    // share a field, so their masks differ exactly where their silhouettes do.
    static bool[] Figure(PixelImage picture, ColorType colour)
    {
        var hue = GemArt.Hue(colour);
        return [.. picture.Pixels.Select(p =>
        {
            var c = Colour.FromBytes((int)(p & 255), (int)(p >> 8 & 255), (int)(p >> 16 & 255), (int)(p >> 24));
            if (c.A < 0.5f) return false;
            var strongest = Math.Max(hue.R, Math.Max(hue.G, hue.B));
            var k = strongest > 0 ? MathF.Max(c.R, MathF.Max(c.G, c.B)) / strongest : 0f;
            return MathF.Abs(c.R - hue.R * k) + MathF.Abs(c.G - hue.G * k) + MathF.Abs(c.B - hue.B * k) > 0.12f;
        })];
    }

    [Fact]
    public void Every_hero_has_a_portrait_of_its_own_and_heroes_of_one_colour_differ_in_silhouette()
    {
        for (var i = 0; i < Heroes.Length; i++)
        {
            var (id, colour) = Heroes[i];
            var card = HeroArt.Portrait(id, colour);
            for (var j = 0; j < i; j++)
            {
                var other = HeroArt.Portrait(Heroes[j].Id, Heroes[j].Colour);
                Assert.True(Difference(card, other) > 0.2, $"heroes {id} and {Heroes[j].Id} look nearly alike");
                if (Heroes[j].Colour != colour) continue;
                var a = Figure(card, colour);
                var b = Figure(other, colour);
                var differing = a.Zip(b).Count(p => p.First != p.Second);
                Assert.True(differing > a.Length / 25, $"heroes {id} and {Heroes[j].Id} of one colour share a silhouette ({differing} pixels differ)");
            }
        }
    }

    [Fact]
    public void The_battle_portraits_are_the_heroes_busts_in_their_catalogue_colours()
    {
        var sprites = BattleArt.HeroSprites(HeroCatalogue.Lines());
        // Test hero n has colour (n - 1) % 5 + 1 on the catalogue's scale: 1 blue, 2 green, 3 purple, 4 red, 5 yellow.
        Assert.Same(BattleArt.Portrait(1, ColorType.BLUE), sprites[0]);
        Assert.Same(BattleArt.Portrait(4, ColorType.RED), sprites[3]);
        // A retired line keeps the plain emblem.
        Assert.Same(BattleArt.Emblem(5), sprites[4]);
        Assert.Equal(11, sprites.Where((s, i) => i != 4 && i != 8).Concat([sprites[4]]).Distinct().Count());
        // Round, to sit in the frame ring: the corners are clear, the middle is not.
        var bust = sprites[0];
        Assert.Equal(0u, bust.Pixels[0] >> 24);
        Assert.Equal(255u, bust.Pixels[bust.Width * bust.Height / 2 + bust.Width / 2] >> 24);
    }
}
