/*
 * Drives a practice match from menu to end screen and back, with KeyboardDriver tapping the keys
 * while the test reads the match's state to choose the next action. The roster must be filled and
 * its canvas closed before the match loop starts. Each seed gets its own TestWorld.
 */
using Tarnhollow.Client.Keyboard;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Keyboard;

/// <summary>Whole matches and each screen played by key events alone, headless on the virtual clock.</summary>
public class KeyboardPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// 1800 s of game time, counted from when the roster closes, not from the menu.
    /// </summary>
    const double MatchLimitSeconds = 30 * 60;


    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_practice_match_is_played_from_the_menu_to_the_end_screen_by_keys_alone(int seed)
    {
        using var game = new TestWorld(seed);
        var world = game.World;
        world.Scene.Load(MainMenuScene.Name);
        game.Frames(30);
        var driver = new KeyboardDriver(game);
        var menu = Menu(world);
        driver.TabUntil(() => menu.Focused, o => o.Name == MainMenuScene.PracticeButtonName, "PRACTICE");
        driver.Tap(Key.Enter);
        game.Frames(5);
        Assert.Equal(BattleScreenScene.Name, world.Scene.ActiveSceneName);

        var pvp = PVPManager.instance!;
        // The count must be above zero first: before it is set, an empty list would satisfy 0 >= 0
        // and end the wait at once.
        for (var i = 0; i < 600 && !(pvp.NUMBER_OF_HEROES > 0 && pvp.heroList.Count >= pvp.NUMBER_OF_HEROES); i++) game.Frames(1);
        game.RunFor(2);
        driver.FillRoster(pvp);
        for (var i = 0; i < 600 && pvp.draftCanvas!.ActiveSelf; i++) game.Frames(1);
        Assert.True(pvp.QpRosterCheckComplete(), "the roster was not filled by the keys");
        Assert.False(pvp.draftCanvas!.ActiveSelf, "the roster is still showing after MATCHMAKING");

        var limit = world.Clock.Time + MatchLimitSeconds;
        while (!pvp.IsEndScreenShowing)
        {
            Assert.True(world.Clock.Time < limit, $"no end screen after {MatchLimitSeconds} s of game time ({driver.Swaps} swaps)");
            // Placement is tested first because CanSwap does not look at isInSkillPlacement. When
            // no action is open, a single frame passes and the state is read again.
            if (pvp.gridRef is { isInSkillPlacement: true } grid && pvp.whosePlayerTurn) driver.Place(grid);
            else if (KeyboardDriver.CanSwap(pvp)) driver.Swap(pvp.gridRef!);
            else if (driver.Keys.Current == BattleKeys.Mode.Skills) driver.SkillPhase(pvp);
            else game.Frames(1);
        }

        output.WriteLine($"{pvp.endScreenText!.Value} after {driver.Swaps} swaps and {driver.Casts} casts by keys, {world.Clock.Time:0} s of game time");
        // Either result will do; the test is about reaching the end by keys, not about winning.
        Assert.Contains(pvp.endScreenText!.Value, new[] { PVPManager.YouWon, PVPManager.YouLost });
        Assert.True(driver.Swaps >= 2, $"{driver.Swaps} swaps");
        Assert.True(driver.Casts >= 1, "no skill was cast by the keys");
        Assert.DoesNotContain(game.Log, l => l.Level == LogLevel.Error);
        game.RunFor(2);
        driver.Tap(Key.Enter);
        for (var i = 0; i < 600 && world.Scene.ActiveSceneName != MainMenuScene.Name; i++) game.Frames(1);
        Assert.Equal(MainMenuScene.Name, world.Scene.ActiveSceneName);
    }

    static MenuKeys Menu(World world)
    {
        var found = new List<MenuKeys>();
        world.Scene.FindAll(found);
        // Fails unless the scene holds exactly one MenuKeys, and returns it.
        return Assert.Single(found);
    }
}
