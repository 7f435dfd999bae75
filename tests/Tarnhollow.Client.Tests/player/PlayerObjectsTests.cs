/*
 * Checks the two long-lived player objects, the profile and the hero asset store, that
 * PlayerTemplates.AddPlayerData puts into a world. The tests cover which heroes the profile
 * collects, that both objects stay single across repeated creation and scene loads, and that
 * Escape requests quitting. The last test samples portrait pixels to tie each picture to its
 * hero's colour, using the two helpers at the end.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Player;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Player;

public class PlayerObjectsTests
{
    [Fact]
    public void The_collection_shows_hero_assets_one_to_six_and_ten()
    {
        using var game = new TestWorld();
        var profile = PlayerTemplates.AddPlayerData(game.World);
        game.Frames(1);

        Assert.Equal(
            ["Maren Tidewright", "Oswin Thornmantle", "Vesperine Quill", "Brannoc Emberjaw", "Solenne Brightvow", "Halvard Rimecoat", "Pell Sunmarrow"],
            profile.debug_heroInventoryList.Select(h => h.heroName));
        // Header, twelve hero lines and the empty string after the final line feed.
        Assert.Equal(14, profile.commanderInfo.Length);
        Assert.DoesNotContain(game.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Without_hero_assets_the_collection_stays_empty_quietly()
    {
        using var game = new TestWorld();
        // Adds the component alone, without AddPlayerData, so no asset store is set up for it to
        // read from.
        var profile = game.World.Create("Profile").AddComponent<PlayerStaticData>();
        game.Frames(1);

        Assert.Empty(profile.debug_heroInventoryList);
        Assert.DoesNotContain(game.Log, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Both_objects_are_single_and_survive_a_scene_load()
    {
        using var game = new TestWorld();
        // An empty scene creates nothing itself, so whatever is found after the load must have
        // survived it.
        game.World.Scene.Register("Empty", _ => { });
        var profile = PlayerTemplates.AddPlayerData(game.World);
        var assets = StaticDataManager.instance;

        // The second call must hand back the existing profile instead of building another one.
        var again = PlayerTemplates.AddPlayerData(game.World);
        game.World.Scene.Load("Empty");
        game.Frames(1);

        Assert.Same(profile, again);
        Assert.Same(profile, PlayerStaticData.instance);
        Assert.NotNull(assets);
        Assert.Same(assets, StaticDataManager.instance);
        Assert.False(profile.IsDestroyed);
        // Looks among the roots by name, which would expose a leftover duplicate that the static
        // instance hides.
        Assert.Single(game.World.Scene.Roots, r => r.Name == "PlayerStaticData");
        Assert.Single(game.World.Scene.Roots, r => r.Name == "StaticDataManager");
    }

    [Fact]
    public void Escape_quits_the_game()
    {
        using var game = new TestWorld();
        PlayerTemplates.AddPlayerData(game.World);
        // A control case: another key must not quit, so the later result can be put down to
        // Escape.
        game.World.Keys.Tap(Key.Enter);
        game.Frames(2);
        Assert.False(game.World.QuitRequested);

        game.World.Keys.Tap(Key.Escape);
        game.Frames(1);

        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void Every_hero_asset_has_its_own_portrait_on_its_colour()
    {
        using var game = new TestWorld();
        PlayerTemplates.AddPlayerData(game.World);
        var assets = StaticDataManager.instance!;
        var heroes = Enumerable.Range(1, StaticDataManager.HeroAssetCount).Select(n => assets.ReturnHeroAsset(n)!).ToList();

        // Asset numbers run from 1 to 10; the numbers just outside give null rather than an
        // exception.
        Assert.Null(assets.ReturnHeroAsset(0));
        Assert.Null(assets.ReturnHeroAsset(11));
        Assert.Equal(PlayerTemplates.HeroAssets.Select(a => a.heroConstantName), heroes.Select(h => h.heroConstantName));
        for (var i = 0; i < heroes.Count; i++)
        {
            var portrait = heroes[i].heroPortrait!;
            Assert.Equal((128, 128), (portrait.Width, portrait.Height));
            // The top byte is alpha, so the first pixel, a corner, must be fully transparent.
            Assert.Equal(0u, portrait.Pixels[0] >> 24);
            var hue = GemArt.Hue(PlayerTemplates.HeroAssets[i].colour);
            // Row 64 - 40 = 24, column 14: index 24 * 128 + 14 = 3086, a spot on the coloured
            // field beside the figure.
            var field = Unpack(portrait.Pixels[(128 / 2 - 40) * 128 + 14]);
            Assert.True(Similar(field, hue), $"{heroes[i].heroName}: badge {field} is not of its colour {hue}");
            // Compares with each earlier portrait only, which covers every pair once.
            for (var j = 0; j < i; j++) Assert.NotEqual(heroes[j].heroPortrait!.Pixels, portrait.Pixels);
        }
    }

    /// <summary>
    /// Red is in the lowest byte and alpha in the highest, so 0xFF0000FF unpacks to opaque red.
    /// </summary>
    static Colour Unpack(uint p) => Colour.FromBytes((int)(p & 255), (int)(p >> 8 & 255), (int)(p >> 16 & 255), (int)(p >> 24));

    // Same hue family: the strongest channel of the pure hue stays the strongest in the shaded field.
    static bool Similar(Colour shaded, Colour hue)
    {
        float[] s = [shaded.R, shaded.G, shaded.B];
        float[] h = [hue.R, hue.G, hue.B];
        // On a tie IndexOf gives the first of the equal channels, so a hue with equal red and
        // green is judged by its red.
        var strongest = Array.IndexOf(h, h.Max());
        // The 0.01 margin lets two nearly equal channels swap places through rounding, and the
        // alpha test makes sure the sample lies on the opaque badge.
        return s[strongest] >= s.Max() - 0.01f && shaded.A > 0.99f;
    }
}
