/*
 * Drives the match controller through turns on the virtual clock and checks the turn displays,
 * whose turn it is and what goes to the server. The lighter tests build a controller without a
 * board, feed it server events or start its routines directly, then step frames and read the
 * recorded messages. The practice battles add a board and a bot, and step frames until a condition
 * holds. Each test builds and disposes of its own fixture, but within a test the expected values
 * depend on the seconds already run.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Tests.Battle;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

public class TurnCycleTests
{
    /// <summary>
    /// Reads the horizontal scale of each pip's first child: 0 is a dark pip, and the side to move
    /// is expected to show 0.8 or 1. A pip without a child would throw here.
    /// </summary>
    static float[] Pips(GameObject[] pips) => [.. pips.Select(p => p.Children[0].LocalScale.X)];

    /// <summary>Steps frames until the condition holds; the seconds it took.</summary>
    static double RunUntil(TestWorld game, Func<bool> condition, double limit)
    {
        // The condition is tested before each frame, so one that already holds costs no frame and
        // gives 0. The limit is in the world's seconds, not real ones.
        var start = game.World.Clock.Time;
        while (!condition())
        {
            Assert.True(game.World.Clock.Time - start < limit, $"still waiting after {limit} s");
            game.Frames(1);
        }
        return game.World.Clock.Time - start;
    }

    /// <summary>The match controller with its turn displays; online unless said otherwise.</summary>
    static MatchFixture Controller(bool practice = false)
    {
        var match = new MatchFixture(online: !practice);
        match.Pvp.practiceMode = practice;
        match.Pvp.opponentName = "Rook";
        TurnTemplates.AddTurnDisplays(match.World, match.Pvp, Vector2.Zero);
        match.Game.Frames(1);
        return match;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_starter_gets_two_pips_on_the_first_turn_and_the_opponents_first_hand_over_lights_three(int status)
    {
        using var match = Controller();
        match.Pvp.StartRoutine(match.Pvp.CoinTossScreen(status));
        match.Game.RunFor(7.2);

        var starter = status == 1 ? match.Pvp.playerTurnObject : match.Pvp.opponentTurnObject;
        var other = status == 1 ? match.Pvp.opponentTurnObject : match.Pvp.playerTurnObject;
        // The starter has only two moves on its first turn, so its first pip stays dark; the other
        // side shows none until the turn reaches it.
        Assert.Equal([0f, 0.8f, 0.8f], Pips(starter));
        Assert.Equal([0f, 0f, 0f], Pips(other));
        Assert.Equal(status == 1, match.Pvp.whosePlayerTurn);
        Assert.False(match.Pvp.coinTossCanvas!.ActiveSelf);
        Assert.True(match.Pvp.startTimeRecord);

        // 1 - status names the side that did not start: 0 after a toss of 1, 1 after a toss of 0.
        match.Pvp.StartRoutine(match.Pvp.NewTurnIndicator(1 - status));
        match.Game.RunFor(2.1);
        Assert.Equal([0.8f, 0.8f, 1f], Pips(other));
        Assert.Equal([0f, 0f, 0f], Pips(starter));
        Assert.Equal(status == 0, match.Pvp.whosePlayerTurn);
        // The coin toss begins the first turn, each hand-over the next.
        Assert.Equal(2, match.Pvp.turnCount);
    }

    [Fact]
    public void A_turn_timer_started_while_the_board_resolves_stands_still_and_then_counts_seconds_of_1_1_s()
    {
        using var match = Controller();
        match.Pvp.returnFillStatus = true;
        match.Pvp.StartTimer(0f, true);
        match.Game.RunFor(5);
        Assert.Equal(15, match.Pvp.currentTimer);
        Assert.Equal("15", match.Pvp.timerText!.Value);
        Assert.Equal(1f, match.Pvp.timerBar!.FillAmount);

        match.Pvp.returnFillStatus = false;
        // Three counted seconds take 3.3 s. After 3.2 s two have gone, 15 to 13, and the next 0.15
        // s completes the third. The count may begin up to 0.1 s after the board comes to rest,
        // because a stalled timer looks again in steps of 0.1 s.
        match.Game.RunFor(3 * 1.1 - 0.1);
        Assert.Equal(13, match.Pvp.currentTimer);
        match.Game.RunFor(0.15);
        Assert.Equal(12, match.Pvp.currentTimer);
    }

    [Theory]
    [InlineData(1.25f, false, 1)]
    [InlineData(0f, true, 2)]
    public void An_online_turn_timer_reports_its_expiry_after_16_5_s_and_its_delay(float delay, bool pressPending, int reason)
    {
        using var match = Controller();
        match.Pvp.lastRecordedTimerInstance = 9;
        // A press still pending when the timer runs out changes the reported reason from 1 to 2.
        // The false passed to StartTimer makes it the opponent's timer, hence the canvases checked
        // below.
        match.Pvp.returnClickedStatus = pressPending;
        match.Pvp.StartTimer(delay, false);

        // 16.5 s is 15 seconds of 1.1 s each, with the delay on top. For a delay of 1.25 s nothing
        // may be sent by 17.7 s, and the report must be there by 17.9 s.
        match.Game.RunFor(16.5 + delay - 0.05);
        Assert.Empty(match.SentWith(EventCode.TimerOver));
        Assert.True(match.Pvp.timerCanvasOpponent!.ActiveSelf);
        Assert.False(match.Pvp.timerCanvas!.ActiveSelf);

        match.Game.RunFor(0.2);
        Assert.Equal([reason], Assert.Single(match.SentWith(EventCode.TimerOver))!);
        // The two clients' timers run out at different moments: the seconds that damage uses stay the relayed ones.
        Assert.Equal(9, match.Pvp.lastRecordedTimerInstance);
        Assert.Equal(0f, match.Pvp.timerBarOpponent!.FillAmount, 3);
    }

    [Fact]
    public void A_practice_turn_timer_runs_out_without_a_word()
    {
        using var match = Controller(practice: true);
        match.Pvp.StartTimer(0f, true);
        match.Game.RunFor(20);
        Assert.Equal(0, match.Pvp.currentTimer);
        Assert.Empty(match.Sent);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Event_57_is_answered_with_whether_the_own_team_can_cast(bool charged, int answer)
    {
        using var match = Controller();
        // Both costs are set to 5 on the whole team so that charges alone decide. One hero with 5
        // charges is enough for the answer 1.
        foreach (var c in match.Players) c.skillCost = c.subSkillCost = 5;
        if (charged) match.Players[3].charges = 5;
        match.Game.Receive(EventCode.SkillCheckAsked, null);
        match.Game.Frames(1);
        Assert.Equal([answer], Assert.Single(match.SentWith(EventCode.SkillAnswer))!);
    }

    [Fact]
    public void An_own_skill_phase_that_runs_out_reports_its_end_once_whatever_the_server_says_after()
    {
        using var match = Controller();
        match.Game.Receive(EventCode.SkillPhaseCondition, new object[] { 1 });
        match.Game.RunFor(1.3);
        Assert.True(match.Pvp.enablePostPhaseSkill);
        Assert.True(match.Pvp.skipButton!.GameObject.ActiveSelf);

        match.Game.RunFor(20);
        Assert.False(match.Pvp.enablePostPhaseSkill);
        Assert.Equal([TimerOver.SkillPhaseOver], Assert.Single(match.SentWith(EventCode.TimerOver))!);

        // Condition 2 is the server ending the phase. The expiry has already reported that end, so
        // the number of TimerOver messages must stay at one.
        match.Game.Receive(EventCode.SkillPhaseCondition, new object[] { 2 });
        match.Game.Frames(2);
        Assert.Single(match.SentWith(EventCode.TimerOver));
    }

    [Fact]
    public void A_skip_stops_the_phase_so_its_end_is_reported_only_when_the_server_ends_it()
    {
        using var match = Controller();
        match.Game.Receive(EventCode.SkillPhaseCondition, new object[] { 1 });
        match.Game.RunFor(2);

        match.Pvp.skipButton!.OnClick.Invoke();
        Assert.Equal([SkillAnswer.Skip], Assert.Single(match.SentWith(EventCode.SkillAnswer))!);
        // 25 s is longer than the phase's 20 s, so a timer still running after the skip would have
        // reported by now. TimerOver has to wait for condition 2 below.
        match.Game.RunFor(25);
        Assert.Empty(match.SentWith(EventCode.TimerOver));

        match.Game.Receive(EventCode.SkillPhaseCondition, new object[] { 2 });
        match.Game.Frames(2);
        Assert.Equal([TimerOver.SkillPhaseOver], Assert.Single(match.SentWith(EventCode.TimerOver))!);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Leaving_the_application_ends_an_online_match_and_never_a_practice_one(bool practice, bool ended)
    {
        using var match = Controller(practice);
        var profile = match.World.Create("Profile").AddComponent<PlayerStaticData>();
        // The menu marks every match as online, practice included.
        profile.isOnlineMatch = true;
        match.Game.Seat();
        match.Pvp.StartRoutine(match.Pvp.CoinTossScreen(1));
        match.Game.Frames(1);
        var device = (DeviceInfo)match.World.Device;

        // The profile says online in both rows, so it is the controller's practice mode that must
        // spare the match when the pause arrives.
        device.IsPaused = true;
        match.Game.Frames(2);
        device.IsPaused = false;
        match.Game.Frames(2);

        Assert.Equal(ended, profile.matchOver);
        Assert.Equal(!ended, profile.isOnlineMatch);
        Assert.Equal(!ended, match.Pvp.matchStarted);
        Assert.Equal(!ended, match.World.Realtime.InRoom);
        Assert.Equal(ended, match.Pvp.tileInteractionOverlay!.ActiveSelf);
        // The resume after the end finds nothing more to end.
        Assert.Equal(ended ? 1 : 0, match.Game.Log.Count(l => l.Text.Contains("connection was lost")));

        // Once ended, no match event is received any more.
        match.Game.Receive(EventCode.TurnHandedOver, new object[] { 0 });
        match.Game.RunFor(2);
        // The toss gave the player the turn. An ended match ignores the hand-over to side 0, so
        // whosePlayerTurn stays true; the practice match still obeys it and the flag turns false.
        Assert.Equal(!ended, !match.Pvp.whosePlayerTurn);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_minimised_practice_match_holds_its_timer_and_resumes_where_it_was(bool practice)
    {
        using var match = Controller(practice);
        var profile = match.World.Create("Profile").AddComponent<PlayerStaticData>();
        profile.isOnlineMatch = !practice;
        match.Pvp.StartTimer(0f, true);
        match.Game.RunFor(3);
        var device = (DeviceInfo)match.World.Device;

        // The window reports the minimise; the match hears of it on its next frame.
        device.IsPaused = true;
        match.Game.Frames(1);
        var before = (match.Pvp.currentTimer, match.Pvp.timerText!.Value, match.Pvp.timerBar!.FillAmount);
        match.Game.RunFor(8);

        if (practice)
        {
            // The number, the text and the bar must be just as they were after the minimise,
            // though 8 s were run since. A count takes 1.1 s, so that much time after the resume
            // takes off one second, wherever within a count the timer stood.
            Assert.Equal(before, (match.Pvp.currentTimer, match.Pvp.timerText.Value, match.Pvp.timerBar.FillAmount));
            device.IsPaused = false;
            match.Game.RunFor(1.1);
            Assert.Equal(before.currentTimer - 1, match.Pvp.currentTimer);
            Assert.Equal(1f, match.World.Clock.TimeScale);
        }
        else
        {
            // Online the pause ends the match as before; time is never stopped.
            Assert.Equal(1f, match.World.Clock.TimeScale);
            Assert.True(profile.matchOver);
        }
    }

    [Fact]
    public void The_servers_turn_events_drive_the_controller_and_malformed_ones_change_nothing()
    {
        using var match = Controller();
        match.Game.Receive(EventCode.CoinToss, new object[] { 0 });
        match.Game.Frames(1);
        Assert.True(match.Pvp.matchStarted);
        Assert.False(match.Pvp.whosePlayerTurn);

        // 5 names no side, and a bare string is not the expected array. Each is refused with a
        // warning, and the turn stays where the toss put it.
        match.Game.Receive(EventCode.TurnHandedOver, new object[] { 5 });
        match.Game.Receive(EventCode.TurnHandedOver, "1");
        match.Game.RunFor(2);
        Assert.False(match.Pvp.whosePlayerTurn);
        Assert.Equal(2, match.Game.Log.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("event 59 refused")));

        match.Game.Receive(EventCode.TurnHandedOver, new object[] { 1 });
        match.Game.RunFor(2);
        Assert.True(match.Pvp.whosePlayerTurn);
        Assert.True(match.Pvp.justReceivedTurn);
    }

    /// <summary>A practice battle with its board and turn displays; nobody can cast unless a test charges a hero.</summary>
    static BattleFixture Practice()
    {
        var battle = new BattleFixture(withBoard: true);
        TurnTemplates.AddTurnDisplays(battle.World, battle.Pvp, Vector2.Zero);
        battle.Pvp.opponentName = PracticeOpponent.Name;
        // The cost is out of reach for both teams, so no skill phase interrupts the turns. A test
        // that wants one lowers a hero's cost and charges it.
        foreach (var c in battle.Player.Concat(battle.Enemy)) c.skillCost = c.subSkillCost = 100_000;
        battle.Game.Frames(1);
        battle.Pvp.StartRoutine(battle.Pvp.CoinTossScreen(1));
        battle.Grid!.StartPreMatchedGrid();
        // 8.5 s outlasts the coin toss, which is over by 7.2 s, so callers receive a match in
        // which the player is to move.
        battle.Game.RunFor(8.5);
        return battle;
    }

    // Swaps a tile with its right-hand neighbour, as the player's drag does in practice, and lets it land.
    static void PlayerSwap(BattleFixture battle, int x, int y)
    {
        var grid = battle.Grid!;
        grid.SwapTiles(grid.tiles[x, y], grid.tiles[x + 1, y]);
        battle.Game.RunFor(0.5);
    }

    [Fact]
    public void In_practice_the_board_resolves_after_two_moves_of_each_sides_first_turn_and_three_later()
    {
        using var battle = Practice();
        var pvp = battle.Pvp;
        // Each accepted swap: whose it was and whether it set the board resolving.
        var swaps = new List<(bool Player, bool Resolving)>();
        // The handler sees the bot's swaps as well as the player's. It reads returnFillStatus as
        // the swap ends, so true marks the move that used up the turn.
        battle.Grid!.OnTileSwapEnd += (_, _) => swaps.Add((pvp.whosePlayerTurn, pvp.returnFillStatus));

        PlayerSwap(battle, 0, 0);
        PlayerSwap(battle, 2, 2);
        RunUntil(battle.Game, () => !pvp.whosePlayerTurn, 60);
        // The turn flag alone is not enough to move on: the test also waits out turnReceivedDelay
        // and needs a running timer before it swaps again.
        RunUntil(battle.Game, () => pvp.whosePlayerTurn && !pvp.turnReceivedDelay && pvp.timerRunning is { IsRunning: true }, 90);
        battle.Game.RunFor(3.5);
        PlayerSwap(battle, 0, 1);
        PlayerSwap(battle, 3, 3);
        PlayerSwap(battle, 4, 5);
        RunUntil(battle.Game, () => !pvp.whosePlayerTurn, 60);
        RunUntil(battle.Game, () => pvp.whosePlayerTurn, 90);

        // A first turn gives two entries, false then true; a later one gives three, with true
        // last. The player starts, so the order is player, bot, player, bot: 2 + 2 + 3 + 3 = 10
        // swaps.
        Assert.Equal(
            [(true, false), (true, true), (false, false), (false, true),
             (true, false), (true, false), (true, true), (false, false), (false, false), (false, true)],
            swaps);
        Assert.True(pvp.firstRoundOver);
        Assert.DoesNotContain(battle.Game.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void In_practice_a_bot_with_a_charged_skill_gets_a_20_s_phase_that_passes_the_turn_back()
    {
        using var battle = Practice();
        var pvp = battle.Pvp;
        // With its cost lowered to its 5 charges, this hero alone can cast, so the bot gets a
        // phase and the player gets none.
        battle.Enemy[2].skillCost = 5;
        battle.Enemy[2].charges = 5;

        PlayerSwap(battle, 0, 0);
        PlayerSwap(battle, 2, 2);
        RunUntil(battle.Game, () => !pvp.whosePlayerTurn, 60);
        RunUntil(battle.Game, () => pvp.skillPhaseTM!.Value.EndsWith(PracticeOpponent.Name, StringComparison.Ordinal), 90);

        // The measure starts when the phase's title names the bot, before the 20 s begin to count,
        // which is why it comes to more than 21 s. The range leaves room for a few frames.
        var phase = RunUntil(battle.Game, () => battle.Game.Log.Any(l => l.Text == PVPManager.BotPhaseExpired), 30);
        Assert.InRange(phase, 21.25, 21.4);
        Assert.False(pvp.enablePostPhaseSkill);
        Assert.False(pvp.whosePlayerTurn);
        Assert.DoesNotContain(battle.Game.Log, l => l.Text == PVPManager.PlayerPhaseExpired);

        RunUntil(battle.Game, () => pvp.whosePlayerTurn, 3);
        battle.Game.RunFor(0.2);
        Assert.Equal([0.8f, 0.8f, 1f], Pips(pvp.playerTurnObject));
    }
}
