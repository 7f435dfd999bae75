using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Scenes;

public class BattleScreenTests
{
    static TestWorld OpenPractice()
    {
        var game = new TestWorld();
        MainMenuScene.StartPractice(game.World);
        game.RunFor(2.5);
        return game;
    }

    static Camera MainCamera(TestWorld game) => game.World.MainCamera!;

    [Fact]
    public void Practice_opens_on_the_roster_with_ten_cards_over_a_fitted_battle_camera()
    {
        using var game = OpenPractice();
        var pvp = PVPManager.instance!;
        Assert.True(pvp.practiceMode);
        Assert.True(pvp.draftCanvas!.ActiveSelf);
        Assert.Equal(10, pvp.teamDraftContent!.Children.Count);
        Assert.Equal(MatchModeTitle.Practice, pvp.modeTitle!.Value);
        Assert.False(pvp.endScreenCanvas!.ActiveSelf);
        Assert.All(pvp.playerTeamCommanders.Concat(pvp.enemyTeamCommanders), c => Assert.False(c.GameObject.ActiveSelf));
        // 720 × 1280 is the 16:9 shape: the battle view is 7.5 units high.
        Assert.Equal(7.5f, MainCamera(game).OrthographicSize);
        // Skills without a target fire before any lane was aimed at.
        Assert.Equal(0, C_AbilityPanelController.instance!.highlightedLane);
    }

    [Fact]
    public void Escape_in_a_match_asks_before_leaving_and_never_quits_the_game()
    {
        using var game = OpenPractice();
        var pvp = PVPManager.instance!;

        game.World.Keys.Tap(Key.Escape);
        game.Frames(2);
        Assert.False(game.World.QuitRequested);
        var popup = Assert.Single(GenericPopup.pool, p => p.objectPopup.ActiveSelf);
        Assert.Equal(PVPManager.LeaveQuestion, popup.textMessage.Value);

        // Escape again answers no: the match goes on.
        game.World.Keys.Tap(Key.Escape);
        game.Frames(2);
        Assert.False(GenericPopup.HasPopupActive());
        Assert.Same(pvp, PVPManager.instance);
        Assert.Equal(BattleScreenScene.Name, game.World.Scene.ActiveSceneName);

        // Escape, then Enter on the default button, leaves for the menu.
        game.World.Keys.Tap(Key.Escape);
        game.Frames(2);
        game.World.Keys.Tap(Key.Enter);
        game.Frames(2);
        Assert.Equal(MainMenuScene.Name, game.World.Scene.ActiveSceneName);
        Assert.False(game.World.QuitRequested);

        // In the menu Escape quits.
        game.World.Keys.Tap(Key.Escape);
        game.Frames(2);
        Assert.True(game.World.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_end_screen_returns_to_the_menu()
    {
        using var game = OpenPractice();
        var pvp = PVPManager.instance!;
        pvp.SetupEndScreen(PVPManager.YouWon, 0, 0, 0);
        game.RunFor(1.5);

        game.World.Keys.Tap(Key.Enter);
        game.Frames(2);

        Assert.Equal(MainMenuScene.Name, game.World.Scene.ActiveSceneName);
    }

    [Fact]
    public void The_board_overlay_stays_over_the_board_wherever_the_camera_goes()
    {
        using var game = OpenPractice();
        var pvp = PVPManager.instance!;
        var overlay = pvp.tileInteractionOverlay!;
        pvp.SetInteractOverlay(true);
        foreach (var y in new[] { -1.8f, -6f })
        {
            MainCamera(game).GameObject.LocalPosition = new Vector3(0f, y, -10f);
            game.Frames(1);
            var camera = MainCamera(game);
            var centre = camera.WorldToScreen(new Vector3(BattleScreenScene.BoardCentre, 0f));
            Assert.Equal(centre.X, overlay.LocalPosition.X, 2);
            Assert.Equal(centre.Y, overlay.LocalPosition.Y, 2);
            // Seven cells across, a little margin around.
            Assert.InRange(overlay.Size.X, 7f * camera.PixelsPerUnit, 7.2f * camera.PixelsPerUnit + 12f);
        }
    }

    // Viewport heights run from 0 at the bottom of the screen to 1 at the top.
    static Vector2 AtHeight(float height) => new(360f, (1f - height) * DesignResolution.Height);

    [Theory]
    // Up by more than a fifth of the screen: the camera goes down with the drag.
    [InlineData(7.5f, 0.3f, 0.6f, -6.5f)]
    [InlineData(7.5f, 0.1f, 0.95f, -10f)]
    // Up by less: it stays.
    [InlineData(7.5f, 0.3f, 0.45f, -2.5f)]
    // A view taller than eight units shows the whole battle and does not pan.
    [InlineData(8.5f, 0.3f, 0.6f, -2.5f)]
    // While the ability panel is up, a skill dragged onto a lane leaves the view where it is.
    [InlineData(7.5f, 0.3f, 0.6f, -2.5f, true)]
    public void A_long_upward_drag_pans_the_camera_down_and_a_release_brings_it_back(float viewSize, float from, float to, float heldY,
        bool panelShown = false)
    {
        using var game = OpenPractice();
        if (panelShown) C_AbilityPanelController.instance!.ToggleShowAbilityPanel(true);
        var camera = MainCamera(game);
        camera.GameObject.LocalPosition = new Vector3(0f, -2.5f, -10f);
        camera.OrthographicSize = viewSize;
        var pointer = game.World.Pointer;
        pointer.QueueMove(AtHeight(from));
        pointer.QueueDown(AtHeight(from));
        game.Frames(1);
        pointer.QueueMove(AtHeight(to));
        game.RunFor(0.15);
        Assert.Equal(heldY, camera.GameObject.LocalPosition.Y, 2);

        pointer.QueueUp(AtHeight(to));
        game.RunFor(0.55);
        Assert.Equal(PVPManager.BoardViewRest, camera.GameObject.LocalPosition);
    }
}
