/*
 * Plays the server's notice that the opponent is away and watches the countdown overlay appear,
 * count down and go. The theory runs once for each of the two events that end it.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>The room's word that the opponent's socket dropped, and that it is back, over a quick-play board.</summary>
public class OpponentAwayTests
{
    static OpponentAwayWatch Watch(QuickPlayBattle battle) =>
        battle.World.Scene.Find("OpponentAwayWatch")!.GetComponent<OpponentAwayWatch>()!;

    [Theory]
    [InlineData(EventCode.OpponentBack)]
    [InlineData(EventCode.Result)]
    public void The_seconds_the_seat_is_kept_count_down_over_the_board_while_the_turn_runs_on_until_the_opponent_is_back_or_the_result(byte ending)
    {
        using var battle = new QuickPlayBattle();
        battle.Open();
        var timer = battle.Pvp.currentTimer;

        battle.Room.Send(0, EventCode.OpponentAway, new OpponentAway(20).ToPayload());
        battle.Game.Frames(2);
        Assert.Equal(ReconnectOverlay.OpponentText + "20", Watch(battle).Overlay?.Shown);
        battle.Game.RunFor(5.5);
        // About 14.5 of the 20 seconds remain and 15 is shown, so the display rounds up.
        Assert.Equal(ReconnectOverlay.OpponentText + "15", Watch(battle).Overlay?.Shown);
        Assert.True(battle.Pvp.timerRunning is { IsRunning: true } && battle.Pvp.currentTimer < timer, "the turn's timer stood still");

        // Only the result carries a payload; the opponent's return is sent with null.
        battle.Room.Send(0, ending, ending == EventCode.Result ? new object[] { MatchResult.OpponentLeft } : null);
        battle.Game.Frames(2);
        // The overlay object still exists; its text is what becomes null.
        Assert.Null(Watch(battle).Overlay!.Shown);
    }
}
