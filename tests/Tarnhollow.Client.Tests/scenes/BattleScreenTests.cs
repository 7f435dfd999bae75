using System.Numerics;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_quick_series_of_damage_numbers_stands_apart_and_stays_in_the_view(bool opponent)
    {
        using var game = OpenPractice();
        var pvp = PVPManager.instance!;
        pvp.CreateRoomQuickMatch();
        game.RunFor(1);
        var camera = MainCamera(game);
        var top = camera.GameObject.Position.Y + camera.OrthographicSize;
        var hero = (opponent ? pvp.enemyTeamCommanders : pvp.playerTeamCommanders)[2];
        var pool = S_ObjectPooler.SharedInstance!;

        for (var i = 0; i < 8; i++) hero.SpawnDamageNumber(100 + i);
        var numbers = pool.pooledObjects.Where(o => o.ActiveSelf).ToList();
        Assert.Equal(8, numbers.Count);
        // In spawn order (the pool hands out its idle numbers first to last): no two of four in a row share a line,
        // and none of the eight starts where another does.
        var starts = numbers.Select(n => new Vector2(n.Position.X, n.Position.Y)).ToList();
        for (var i = 0; i < starts.Count; i++)
            for (var j = 0; j < i; j++)
            {
                Assert.True(Vector2.Distance(starts[i], starts[j]) > 0.25f, $"numbers {i} and {j} start on top of each other at {starts[i]}");
                if (i - j < S_Commander.DamageNumberLevels)
                    Assert.True(MathF.Abs(starts[i].Y - starts[j].Y) > 0.35f, $"numbers {i} and {j} share a line at {starts[i].Y}");
            }

        var highest = float.MinValue;
        for (var t = 0; t < 30; t++)
        {
            game.RunFor(0.07);
            foreach (var n in numbers.Where(n => n.ActiveSelf)) highest = MathF.Max(highest, n.Position.Y);
        }
        Assert.True(highest < top - 0.3f, $"a number rose to {highest}, the view ends at {top}");
        Assert.All(numbers, n => Assert.False(n.ActiveSelf));
    }

    // Fills the roster with the first five heroes, picks the formation and starts the match.
    static PVPManager StartMatch(TestWorld game, Formation formation)
    {
        var pvp = PVPManager.instance!;
        for (var slot = 0; slot < PVPManager.TeamSize; slot++) pvp.SetUserHero(pvp.heroList[slot], slot);
        pvp.QpSetFormation((int)formation);
        pvp.CreateRoomQuickMatch();
        game.RunFor(1.5);
        return pvp;
    }

    static float ScreenY(TestWorld game, GameObject o, float worldOffset = 0f) =>
        MainCamera(game).WorldToScreen(o.Position + new Vector3(0f, worldOffset, 0f)).Y;

    [Theory]
    [InlineData(Formation.Vfin)]
    [InlineData(Formation.Afin)]
    public void The_own_team_stays_in_sight_above_the_turn_strip_and_below_the_ability_panel(Formation formation)
    {
        using var game = OpenPractice();
        var pvp = StartMatch(game, formation);
        var panel = C_AbilityPanelController.instance!;
        panel.ToggleShowAbilityPanel(true);
        game.RunFor(0.5);

        var strip = TurnTemplates.OwnHudY - TurnTemplates.BarHeight / 2f - 3f;
        var backdrop = panel.GameObject.Find("Backdrop")!;
        var panelFoot = backdrop.Position.Y + backdrop.Size.Y / 2f;
        foreach (var c in pvp.playerTeamCommanders)
        {
            var charge = c.skillBar[0].GameObject;
            var lowest = MathF.Max(ScreenY(game, charge, -charge.Size.Y / 2f), ScreenY(game, c.skillPercentage!.GameObject, -0.1f));
            Assert.True(lowest < strip, $"{c.commanderName}'s charge reaches {lowest}, the turn strip starts at {strip}");
            var portraitTop = ScreenY(game, c.commanderPotrait!.GameObject, 0.6f);
            Assert.True(panelFoot <= portraitTop, $"the ability panel reaches {panelFoot}, over {c.commanderName}'s portrait from {portraitTop}");
        }
    }

    [Fact]
    public void During_the_swap_phase_the_tiles_that_will_clear_are_outlined_until_the_board_resolves()
    {
        using var game = OpenPractice();
        var pvp = StartMatch(game, Formation.Vfin);
        var limit = game.World.Clock.Time + 20;
        while (!(pvp is { whosePlayerTurn: true, returnFillStatus: false } && PVPManager.AnyPipLit(pvp.playerTurnObject)
                 && !pvp.tileInteractionOverlay!.ActiveSelf && C_Grid.instance is { _gridStarted: true, isFilling: false }))
        {
            Assert.True(game.World.Clock.Time < limit, "the own turn did not come");
            game.Frames(1);
        }
        var grid = C_Grid.instance!;
        var found = new List<PendingClearOutline>();
        game.World.Scene.FindAll(found);
        var outline = Assert.Single(found);
        List<(int X, int Y)> Lit() =>
            [.. from x in Enumerable.Range(0, grid.xDim) from y in Enumerable.Range(0, grid.yDim) where outline.outlines[x, y].ActiveSelf select (x, y)];
        game.Frames(2);
        // A settled board holds no line.
        Assert.Empty(Lit());

        var swap = MostTilesSwapSearch.Best(MostTilesSwapSearch.ColoursOf(grid), new SeededRandom(1))!.Value;
        var colours = new[] { grid.tiles[swap.X1, swap.Y1].GetColored!.Color, grid.tiles[swap.X2, swap.Y2].GetColored!.Color };
        grid.SwapTiles(grid.tiles[swap.X1, swap.Y1], grid.tiles[swap.X2, swap.Y2]);
        game.RunFor(0.6);

        // The first turn has two moves: after one the board waits, its new line outlined.
        Assert.False(pvp.returnFillStatus);
        var lit = Lit();
        Assert.InRange(lit.Count, 3, swap.Score);
        Assert.Contains(lit, c => c == (swap.X1, swap.Y1) || c == (swap.X2, swap.Y2));
        Assert.All(lit, c => Assert.Contains(grid.tiles[c.X, c.Y].GetColored!.Color, colours));
        foreach (var (x, y) in lit)
            Assert.Equal(grid.tiles[x, y].GameObject.Position.Y, outline.outlines[x, y].Position.Y, 3);

        // Once the board resolves, the outlines go.
        pvp.returnFillStatus = true;
        game.Frames(1);
        Assert.Empty(Lit());
    }

    [Fact]
    public void Each_opponent_stands_with_its_pedestal_bars_and_marks_under_its_portrait()
    {
        using var game = OpenPractice();
        var pvp = StartMatch(game, Formation.Vfin);
        foreach (var c in pvp.enemyTeamCommanders)
        {
            var portrait = c.commanderPotrait!.GameObject.Position;
            var pedestal = c.commanderBase!.GameObject.Position;
            var health = c.healthBar[0].GameObject.Position;
            var cross = c.commanderCross!.Position;
            Assert.InRange(portrait.Y - pedestal.Y, 0.3f, 0.6f);
            Assert.InRange(portrait.Y - health.Y, 0.5f, 0.8f);
            Assert.Equal(portrait.Y, cross.Y, 2);
            Assert.Equal(portrait.X, health.X, 2);
        }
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
    // The battle is 12.4 units high. In a view of 5.5 units each way it does not fit: up by more than a fifth of
    // the screen, the camera goes down with the drag, but no further than shows the battle's foot at the view's.
    [InlineData(5.5f, 0.3f, 0.6f, BattleScreenScene.BattleBottom + 5.5f)]
    [InlineData(5.5f, 0.1f, 0.95f, BattleScreenScene.BattleBottom + 5.5f)]
    // Up by less: it stays.
    [InlineData(5.5f, 0.3f, 0.45f, -2.5f)]
    // A view that holds the whole battle does not pan: it would only slide the battle out of sight.
    [InlineData(7.5f, 0.3f, 0.6f, -2.5f)]
    [InlineData(7.5f, 0.1f, 0.95f, -2.5f)]
    [InlineData(8.5f, 0.3f, 0.6f, -2.5f)]
    // While the ability panel is up, a skill dragged onto a lane leaves the view where it is.
    [InlineData(5.5f, 0.3f, 0.6f, -2.5f, true)]
    public void A_long_upward_drag_pans_the_camera_down_only_when_the_battle_does_not_fit_and_a_release_brings_it_back(float viewSize, float from,
        float to, float heldY, bool panelShown = false)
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
        // The pips and timers go with the teams.
        var turnCanvas = PVPManager.instance!.timerCanvas!.Parent!;
        Assert.Equal((heldY - PVPManager.BoardViewRest.Y) * camera.PixelsPerUnit, turnCanvas.LocalPosition.Y, 1);

        pointer.QueueUp(AtHeight(to));
        game.RunFor(0.55);
        Assert.Equal(PVPManager.BoardViewRest, camera.GameObject.LocalPosition);
    }
}
