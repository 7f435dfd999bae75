/*
 * Checks that WorldSettings.Of keeps one settings object per world, by changing the settings of
 * one world and reading those of a second in the same process.
 */
using Tarnhollow.Client.Services;

namespace Tarnhollow.Client.Tests.Services;

[Collection(BackendRoundTrips.Name)]
public class WorldSettingsTests
{
    [Fact]
    public void What_one_world_sets_the_other_world_of_the_process_does_not_see()
    {
        using var mine = new TestWorld();
        using var theirs = new TestWorld();
        var (set, untouched) = (WorldSettings.Of(mine.World), WorldSettings.Of(theirs.World));
        // Taken before the changes, so the last assertion compares the second world with its own
        // starting values.
        var asMade = (untouched.Backends.URL_ROOT, untouched.Login.GoogleTokenUrl, untouched.Tiles.shakeSpeed);

        set.Backends.Configure("http://elsewhere.test", "http://elsewhere.test/");
        set.Login.GoogleTokenRoot = "http://tokens.test/";
        set.Tiles.shakeSpeed = 9f;

        Assert.Same(set, WorldSettings.Of(mine.World));
        // GoogleTokenUrl is built from the root, so setting GoogleTokenRoot alone changes the full
        // address.
        Assert.Equal(("http://elsewhere.test/api/", "http://elsewhere.test/", "http://tokens.test/oauth2/v4/token", 9f),
            (set.Backends.PHP_URL_API, set.Backends.URL_ROOT, set.Login.GoogleTokenUrl, set.Tiles.shakeSpeed));
        Assert.Equal(asMade, (untouched.Backends.URL_ROOT, untouched.Login.GoogleTokenUrl, untouched.Tiles.shakeSpeed));
    }
}
