/*
 * Cuts the client's connection during a quick-play battle and checks what the player is left with.
 * Each test sets up a QuickPlayBattle, calls Client.Drop with a reason, steps the game on and
 * reads the end screen through PVPManager. A drop before a result must bring up the error screen,
 * whose button leads to the menu with the client connected again; a drop after a result must leave
 * that result standing.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>The room service's connection drops in the middle of a quick-play match, as when its server is killed.</summary>
public class DroppedConnectionTests
{
    // Searching: the quick-play search has made its room and waits for an opponent behind the splash.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_connection_lost_mid_turn_or_mid_search_ends_the_match_with_the_error_screen_and_its_button_goes_back_to_a_reconnecting_menu(bool inTurn)
    {
        using var battle = new QuickPlayBattle();
        if (inTurn) battle.Open();
        else Assert.True(MatchmakingSplash.instance is { GameObject.ActiveSelf: true });
        var backend = battle.Backend;
        // Both counts are taken before the drop, so the later checks can tell what the search or
        // the opening turn already sent and logged from what the drop adds.
        var records = backend.requests.Count;
        var logged = battle.Game.Log.Count;

        battle.Client.Drop("the server went away");
        var seconds = 0.0;
        // Steps one frame at a time, about 120 at most, and stops on the first frame that shows
        // the screen.
        while (!battle.Pvp.IsEndScreenShowing && seconds < 2.0)
        {
            battle.Game.Frames(1);
            seconds += 1.0 / 60;
        }

        Assert.True(battle.Pvp.IsEndScreenShowing, "no end screen within 2 s of the lost connection");
        Assert.Equal(PVPManager.ConnectionErrorText, battle.Pvp.endScreenText!.Value);
        Assert.Equal(["0", "0", "0"], battle.Pvp.rewardMaterialTexts.Select(t => t.Value));
        Assert.True(battle.Pvp.tileInteractionOverlay!.ActiveSelf);
        Assert.Equal("the server went away", battle.Pvp.connectionLostReason);
        Assert.True(battle.Profile.matchOver);

        // The match holds still behind the screen: no timer runs on, nothing is raised, no record is sent; no
        // splash covers it.
        battle.Game.RunFor(20);
        Assert.False(MatchmakingSplash.instance is { GameObject.ActiveSelf: true });
        Assert.False(battle.Pvp.timerRunning is { IsRunning: true });
        Assert.DoesNotContain(battle.Game.Log.Skip(logged), l => l.Text.Contains("not sent: not in a room"));
        Assert.Equal(records, backend.requests.Count);
        Assert.DoesNotContain(battle.Game.Log, l => l.Level == LogLevel.Error);

        battle.Game.Click(EndScreenTemplates.ReturnCentre);
        battle.Game.RunFor(1);

        Assert.Equal(MainMenuScene.Name, battle.World.Scene.ActiveSceneName);
        Assert.True(battle.Client.IsConnected);
        Assert.False(battle.Profile.matchOver);
        // Going back after a drop must not report the match either, so the requests made by the
        // click are checked too.
        Assert.DoesNotContain(backend.requests.Skip(records), r => r.Script == BackendInterface.UpdateMatchInfoScript);
    }

    [Fact]
    public void A_connection_lost_after_the_result_changes_nothing_on_the_result_screen()
    {
        using var battle = new QuickPlayBattle();
        battle.Open();
        battle.Room.Send(0, Protocol.Events.EventCode.Result, new object[] { 1 });
        // The result has to be handled before the drop, or the error screen would come first.
        battle.Game.Frames(2);

        battle.Client.Drop("the server went away");
        battle.Game.RunFor(2);

        Assert.Equal(PVPManager.YouWon, battle.Pvp.endScreenText!.Value);
        Assert.Null(battle.Pvp.connectionLostReason);
    }
}
