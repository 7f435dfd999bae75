using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Keyboard;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Keyboard;

/// <summary>Each screen by keys: the board cursor, the skill buttons and lanes, the roster, the menu and the key help.</summary>
public class KeyboardScreenTests
{
    // Frames until the condition holds, at most a game minute.
    static void Until(TestWorld game, Func<bool> condition, string what)
    {
        for (var i = 0; i < 3600; i++)
        {
            if (condition()) return;
            game.Frames(1);
        }
        Assert.Fail($"never: {what}");
    }

    static (TestWorld game, KeyboardDriver driver, PVPManager pvp) PracticeAtFirstSwap()
    {
        var game = new TestWorld(3);
        MainMenuScene.StartPractice(game.World);
        game.RunFor(2.5);
        var driver = new KeyboardDriver(game);
        var pvp = PVPManager.instance!;
        driver.FillRoster(pvp);
        Until(game, () => KeyboardDriver.CanSwap(pvp), "the first own swap");
        return (game, driver, pvp);
    }

    [Fact]
    public void Arrows_move_the_cursor_Space_picks_and_an_arrow_swaps_through_the_board_while_Escape_lets_go()
    {
        var (game, driver, pvp) = PracticeAtFirstSwap();
        using var _ = game;
        var grid = pvp.gridRef!;
        var cursor = driver.Keys.board;
        Assert.False(cursor.cursor.ActiveSelf);

        // Shown at the first arrow; the board's edge holds it.
        driver.CursorTo(0, 0);
        Assert.True(cursor.cursor.ActiveSelf);
        driver.Tap(Key.Left);
        driver.Tap(Key.Up);
        Assert.Equal((0, 0), (cursor.x, cursor.y));

        // A pick that is let go changes nothing and does not ask to leave.
        var left = grid.tiles[0, 0];
        driver.Tap(Key.Space);
        Assert.Same(left, cursor.picked);
        Assert.Same(left, grid.pressedTile);
        Assert.True(left.glowSprite!.ActiveSelf);
        driver.Tap(Key.Escape);
        Assert.Null(cursor.picked);
        Assert.False(left.glowSprite.ActiveSelf);
        Assert.False(GenericPopup.HasPopupActive());

        // Picked and moved right: the two change cells and a pip is spent, the cursor goes with the tile.
        var right = grid.tiles[1, 0];
        var pips = LitPips(pvp);
        driver.Tap(Key.Space);
        driver.Tap(Key.Right);
        Assert.Same(left, grid.tiles[1, 0]);
        Assert.Same(right, grid.tiles[0, 0]);
        Assert.Equal((1, 0), (cursor.x, cursor.y));
        game.Frames(30);
        Assert.Equal(pips - 1, LitPips(pvp));

        // Escape with nothing held is the match's own: it asks before leaving.
        driver.Tap(Key.Escape);
        game.Frames(1);
        Assert.True(GenericPopup.HasPopupActive());
    }

    [Fact]
    public void The_cursor_picks_nothing_the_pointer_could_not_press_while_the_opponent_moves()
    {
        var (game, driver, pvp) = PracticeAtFirstSwap();
        using var _ = game;
        // The first turn's two swaps; then the board is covered for the bot's turn.
        driver.Swap(pvp.gridRef!);
        Until(game, () => KeyboardDriver.CanSwap(pvp), "the second swap");
        driver.Swap(pvp.gridRef!);
        Until(game, () => pvp.tileInteractionOverlay is { ActiveSelf: true }, "the bot's turn");

        var pressed = pvp.gridRef!.pressedTile;
        driver.Tap(Key.Space);
        Assert.Null(driver.Keys.board.picked);
        Assert.Same(pressed, pvp.gridRef.pressedTile);
    }

    [Fact]
    public void Tab_chooses_a_skill_and_a_lane_Enter_casts_there_and_Escape_closes_the_lanes_without_a_cast()
    {
        var (game, driver, pvp) = PracticeAtFirstSwap();
        using var _ = game;
        var panel = C_AbilityPanelController.instance!;
        // Turns go by until a skill phase offers a skill with a target.
        while (!(driver.Keys.Current == BattleKeys.Mode.Skills && Array.Exists(panel.skillButtonsList, b => b.Interactable
                   && b.GetComponent<S_AbilityTargetingHandler>() is { isTargeting: true, hero: not null })))
        {
            Assert.True(game.World.Clock.Time < 1200 && !pvp.IsEndScreenShowing, "no skill phase with a targeted skill ready");
            if (KeyboardDriver.CanSwap(pvp)) driver.Swap(pvp.gridRef!);
            else game.Frames(1);
        }
        var casts = new List<(S_Commander hero, int lane)>();
        foreach (var c in pvp.playerTeamCommanders)
        {
            c.MainSkillRequested += (h, lane) => casts.Add((h, lane));
            c.SubSkillRequested += (h, lane) => casts.Add((h, lane));
        }

        // A targeted skill: Enter opens the lanes, Tab moves to the next, Escape closes them with nothing cast.
        driver.TabInBattle(o => o.GetComponent<S_AbilityTargetingHandler>() is { isTargeting: true } h && h.Pressable, "a skill with a target");
        var aimed = driver.Keys.frame.target!.GetComponent<S_AbilityTargetingHandler>()!;
        driver.Tap(Key.Enter);
        Assert.True(panel.targetingHandlersParentGO!.ActiveSelf);
        var first = panel.highlightedLane;
        driver.Tap(Key.Tab);
        Assert.Equal((first + 1) % PVPManager.TeamSize, panel.highlightedLane);
        driver.Tap(Key.Escape);
        Assert.False(panel.targetingHandlersParentGO.ActiveSelf);
        Assert.Null(panel.currentCastingHero);
        Assert.Empty(casts);
        Assert.False(GenericPopup.HasPopupActive());

        // Again, and Enter casts at the lane chosen.
        driver.TabInBattle(o => o == aimed.GameObject, "the same skill");
        driver.Tap(Key.Enter);
        driver.Tap(Key.Tab);
        var lane = panel.highlightedLane;
        driver.Tap(Key.Enter);
        Assert.Equal([(aimed.hero!, lane)], casts);
        Assert.False(panel.targetingHandlersParentGO.ActiveSelf);
    }

    [Fact]
    public void The_roster_is_filled_rearranged_and_emptied_by_keys()
    {
        using var game = new TestWorld(5);
        MainMenuScene.StartPractice(game.World);
        game.RunFor(2.5);
        var driver = new KeyboardDriver(game);
        var pvp = PVPManager.instance!;
        for (var slot = 0; slot < PVPManager.TeamSize; slot++) pvp.RemoveUserHero(slot);

        // A card picked goes to the first free slot; Escape lets a picked card go.
        driver.TabInBattle(o => o.GetComponent<S_EquippableObject>() != null, "a card");
        var card = driver.Keys.frame.target!.GetComponent<S_EquippableObject>()!;
        driver.Tap(Key.Enter);
        Assert.Same(pvp.playerSlots[0], driver.Keys.frame.target);
        driver.Tap(Key.Escape);
        Assert.False(driver.Keys.roster.Picking);
        Assert.False(GenericPopup.HasPopupActive());
        Assert.False(pvp.userInitialized[0]);

        driver.FillRoster(pvp);
        Assert.True(pvp.QpRosterCheckComplete());
        var first = pvp.arrangementID[0];
        var second = pvp.arrangementID[1];
        Assert.Contains(card.commanderObject.commanderID, pvp.arrangementID);

        // A placed hero picked from its slot and placed on another: the two change places.
        driver.TabInBattle(o => o == pvp.playerSlots[0], "slot 1");
        driver.Tap(Key.Enter);
        driver.Tap(Key.Right);
        Assert.Same(pvp.playerSlots[1], driver.Keys.frame.target);
        driver.Tap(Key.Enter);
        Assert.Equal((second, first), (pvp.arrangementID[0], pvp.arrangementID[1]));

        // Delete empties the slot the frame is on.
        driver.Tap(Key.Delete);
        Assert.False(pvp.userInitialized[1]);
        Assert.False(pvp.QpRosterCheckComplete());
    }

    [Fact]
    public void Tab_reaches_the_menus_open_buttons_Enter_presses_them_and_the_name_field_takes_typing_until_Tab()
    {
        using var game = new TestWorld();
        var world = game.World;
        world.Scene.Load(MainMenuScene.Name);
        game.Frames(5);
        var driver = new KeyboardDriver(game);
        var found = new List<MenuKeys>();
        world.Scene.FindAll(found);
        var menu = Assert.Single(found);

        // A whole round of Tab: the open buttons and the name field, in reading order; the closed online modes never.
        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            driver.Tap(Key.Tab);
            seen.Add(menu.Focused!.Name);
        }
        Assert.True(seen.IndexOf("LogoutButton") < seen.IndexOf(MainMenuScene.SettingsButtonName), string.Join(", ", seen));
        Assert.True(seen.IndexOf(MainMenuScene.SettingsButtonName) < seen.IndexOf("PlayerNameField"), string.Join(", ", seen));
        Assert.Contains("PlayerNameField", seen);
        Assert.Contains(MainMenuScene.PracticeButtonName, seen);
        Assert.DoesNotContain(seen, MainMenuScene.OnlineModeButtons.Contains);

        // Enter on the name field: typing goes in, Tab keeps the edit and moves on.
        driver.TabUntil(() => menu.Focused, o => o.Name == "PlayerNameField", "the name field");
        driver.Tap(Key.Enter);
        var field = menu.Focused!.GetComponent<TextField>()!;
        Assert.True(field.IsFocused);
        field.Value = "";
        // Space and Enter press nothing while the field takes the typing.
        world.Keys.QueueText("Ana");
        driver.Tap(Key.Space);
        Assert.Equal("Ana", field.Value);
        Assert.True(field.IsFocused);
        driver.Tap(Key.Tab);
        Assert.False(field.IsFocused);
        Assert.Equal("PracticeButton", menu.Focused!.Name);

        // SETTINGS by keys; Escape closes it without quitting; F1 shows the keys and Escape hides them; then Escape quits.
        driver.TabUntil(() => menu.Focused, o => o.Name == MainMenuScene.SettingsButtonName, "SETTINGS");
        driver.Tap(Key.Enter);
        var settings = Singleton(world);
        Assert.True(settings.IsOpen);
        driver.Tap(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.False(world.QuitRequested);
        driver.Tap(Key.F1);
        Assert.True(KeyHelp.instance!.IsShown);
        driver.Tap(Key.Escape);
        Assert.False(KeyHelp.instance.IsShown);
        Assert.False(world.QuitRequested);
        driver.Tap(Key.Escape);
        Assert.True(world.QuitRequested);
    }

    static SettingsPanel Singleton(World world)
    {
        var found = new List<SettingsPanel>();
        world.Scene.FindAll(found);
        return found.Count == 1 ? found[0] : world.Scene.Find("SettingsCanvas")!.GetComponent<SettingsPanel>()!;
    }

    static int LitPips(PVPManager pvp)
    {
        var lit = 0;
        for (var i = 0; i < pvp.playerTurnObject.Length; i++)
            if (PVPManager.IsPipLit(pvp.playerTurnObject, i)) lit++;
        return lit;
    }
}
