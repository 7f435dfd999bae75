/*
 * Checks how a match ends: by a result event, by a practice team falling, by a lost connection or
 * by the player leaving. Each test builds an Ending, a match with an end screen and a backend
 * whose requests can be read back, then sets the PVPManager flags its case needs and triggers the
 * end. It then compares the screen, the sounds and the order of backend requests. The flags
 * matchStarted and matchOver decide much of what is sent, so they must be set before the trigger.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

public class EndOfMatchTests
{
    /// <summary>
    /// Holds one match with the pieces its end touches; dispose it to dispose the match fixture
    /// beneath.
    /// </summary>
    sealed class Ending : IDisposable
    {
        public Ending(bool practice)
        {
            // Practice and online exclude each other, so the fixture and both profile flags are
            // derived from the one argument.
            Match = new MatchFixture(online: !practice);
            Audio = PresentationTemplates.AddAudioManager(World);
            Profile = PlayerTemplates.AddPlayerData(World);
            Profile.isPracticeMode = practice;
            Profile.isOnlineMatch = !practice;
            Profile.thisPlayer.id = "42";
            Backend = World.Create("BackendInterface").AddComponent<BackendInterface>();
            EndScreenTemplates.AddEndScreen(World, Pvp);
            // The menu itself is not under test here.
            World.Scene.Register(PVPManager.MainMenuScene, _ => { });
            // The player's formation comes first and the enemy's second; the match record test
            // relies on this for formation_used and formation_fought.
            Match.Field(Formation.Afin, Formation.Vfin);
            Match.Game.Frames(2);
            Pvp.opponentName = "Rook";
        }

        public MatchFixture Match { get; }
        public World World => Match.World;
        public PVPManager Pvp => Match.Pvp;
        public AudioManager Audio { get; }
        public PlayerStaticData Profile { get; }
        public BackendInterface Backend { get; }

        /// <summary>
        /// Looks for a voice holding the clip the set gives for this name, so it tells that a sound
        /// was started but not when or how often.
        /// </summary>
        public bool Played(AudioClipSetGameplayEnum clip) =>
            Match.Game.Audio.Voices.Any(v => v.Clip == Audio.audioClipSetGameplay.GetAudioClip(clip));

        /// <summary>
        /// Rebuilt on each read, one "script:value" entry per request in sending order. A player
        /// update shows its updatetype and a match record its match_status, as in
        /// "UpdatePlayerInfo.php:2" and "UpdateMatchInfo.php:Leave".
        /// </summary>
        public string[] Requests => [.. Backend.requests.Select(r => r.Script + ":" + (r["updatetype"] ?? r["match_status"]))];

        /// <summary>
        /// Delivers the result as the server's event would arrive and runs one frame. Here 1 is a
        /// win, 0 a loss and 2 an opponent who left.
        /// </summary>
        public void Result(int status)
        {
            Match.Game.Receive(EventCode.Result, new object[] { status });
            Match.Game.Frames(1);
        }

        public void Dispose() => Match.Dispose();
    }

    /// <summary>
    /// Replies with an already completed task, so no test has to wait on a real request.
    /// </summary>
    sealed class Answering(Func<BackendRequest, string> answer) : IBackendClient
    {
        public Task<string> Send(BackendRequest request) => Task.FromResult(answer(request));
    }

    [Theory]
    [InlineData(1, """{"rating_before":1512,"rating_after":1527}""", "1512 → 1527")]
    [InlineData(0, """{"rating_before":1512,"rating_after":1497}""", "1512 → 1497")]
    // An unrated match, or a server that does not rate, answers "0": the screen shows no change.
    [InlineData(1, "0", "")]
    [InlineData(2, "Error Code 401: Not signed in", "")]
    public void A_rated_match_shows_the_rating_change_the_players_update_is_answered_with(int status, string answer, string shown)
    {
        using var end = new Ending(practice: false);
        // Only the player update gets the answer under test; other requests get "0", so a rating
        // shown can only have come from that update.
        end.Backend.client = new Answering(r => r.Script == BackendInterface.UpdateUserInfo ? answer : "0");
        end.Pvp.matchStarted = true;

        end.Result(status);
        end.Match.Game.RunFor(1);

        Assert.Equal(shown, end.Pvp.ratingChangeText!.Value);
        // With no change to show the text stays fully transparent; otherwise one second is enough
        // for it to become opaque.
        Assert.Equal(shown == "" ? 0f : 1f, end.Pvp.ratingChangeText.Colour.A, 2);
    }

    /// <summary>
    /// The elapsed time is decimal minutes to two places with a colon for the point, not minutes
    /// and seconds: 90 s is 1.50 minutes and gives "1:50", 125 s is 2.083 and gives "2:08".
    /// </summary>
    [Theory]
    [InlineData(90f, "1:50")]
    [InlineData(125f, "2:08")]
    [InlineData(0f, "0:00")]
    public void The_match_record_names_the_heroes_the_formations_and_the_minutes_with_a_colon(float seconds, string elapsed)
    {
        using var end = new Ending(practice: false);
        end.Pvp.elapsedTime = seconds;

        end.Pvp.SendMatchData(PVPManager.StatusWon);

        // SendMatchData on its own makes one request; the player update is sent elsewhere.
        var record = Assert.Single(end.Backend.requests);
        Assert.Equal(BackendInterface.UpdateMatchInfoScript, record.Script);
        Assert.Equal(
            [("id", "42"), ("player_against", "Rook"), ("heroes_used", "Hero10, Hero11, Hero12, Hero13, Hero14"),
             ("heroes_fought", "Hero20, Hero21, Hero22, Hero23, Hero24"), ("formation_used", "A-Fin"), ("formation_fought", "V-Fin"),
             ("elapsed_time", elapsed), ("match_status", "Won"), ("time_played", "")],
            record.Fields);
    }

    [Fact]
    public void In_practice_the_last_enemy_falling_shows_you_won_and_only_the_way_back_sends_the_update_then_a_leave_record()
    {
        using var end = new Ending(practice: true);
        var panel = AbilityPanelTemplates.AddAbilityPanel(end.World);
        end.Pvp.matchStarted = true;
        end.Pvp.startTimeRecord = true;
        panel.ToggleShowAbilityPanel(true);
        // Four of the five enemies fall first, to show that the match goes on while one still
        // stands.
        for (var i = 0; i < 4; i++) end.Match.Enemies[i].ThisHealth = 0;
        Assert.False(end.Pvp.IsEndScreenShowing);

        // Health below zero counts as fallen, and the end follows from setting it, with no frame
        // run in between.
        end.Match.Enemies[4].ThisHealth = -30;

        Assert.True(end.Pvp.IsEndScreenShowing);
        // The match clock stops and the panel slides away, as at an online result.
        Assert.False(end.Pvp.startTimeRecord);
        Assert.False(panel.isShown);
        Assert.Equal(PVPManager.YouWon, end.Pvp.endScreenText!.Value);
        Assert.Equal(["0", "0", "0"], end.Pvp.rewardMaterialTexts.Select(t => t.Value));
        Assert.True(end.Played(AudioClipSetGameplayEnum.gameEndWin));
        // Gives the texts time to reach full white, and shows that waiting on the practice screen
        // sends nothing.
        end.Match.Game.RunFor(1.5);
        Assert.Empty(end.Backend.requests);
        Assert.Equal(Colour.White, end.Pvp.endScreenText.Colour);
        Assert.Equal(Colour.White, end.Pvp.returnText!.Colour);

        end.Match.Game.Click(EndScreenTemplates.ReturnCentre);

        Assert.Equal(PVPManager.MainMenuScene, end.World.Scene.ActiveSceneName);
        // Order matters here: the player update goes out before the leave record, the reverse of
        // an online result.
        Assert.Equal(["UpdatePlayerInfo.php:2", "UpdateMatchInfo.php:Leave"], end.Requests);
        Assert.Equal("Rook", end.Backend.requests[1]["player_against"]);
        Assert.False(end.Profile.matchOver);
    }

    [Fact]
    public void When_both_practice_teams_fall_together_the_screen_ends_on_the_win()
    {
        using var end = new Ending(practice: true);
        // Writes currentHealth rather than ThisHealth, since setting ThisHealth can end the match
        // by itself; both teams must be down before the single check below.
        foreach (var c in end.Match.Players) c.currentHealth = 0;
        foreach (var c in end.Match.Enemies) c.currentHealth = 0;

        end.Pvp.CheckEndPracticeMode();

        Assert.Equal(PVPManager.YouWon, end.Pvp.endScreenText!.Value);
        // Both sounds are started because both outcomes are handled in the one call; the win comes
        // second and overwrites the text.
        Assert.True(end.Played(AudioClipSetGameplayEnum.gameEndLose));
        Assert.True(end.Played(AudioClipSetGameplayEnum.gameEndWin));
    }

    /// <summary>
    /// An opponent who leaves counts as a win once the match has started; before that the record
    /// says "Opponent Left", though the player update still carries 2. Only a loss sends 3.
    /// </summary>
    [Theory]
    [InlineData(1, true, "You won!", "Won", "2")]
    [InlineData(0, true, "You lost!", "Lost", "3")]
    [InlineData(2, true, "Rook has left game", "Won", "2")]
    [InlineData(2, false, "Rook has left game", "Opponent Left", "2")]
    public void A_result_shows_its_text_and_records_the_match_before_the_player_update(int status, bool started, string text, string record, string type)
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = started;
        end.Pvp.startTimeRecord = true;

        end.Result(status);

        Assert.True(end.Pvp.matchEnded);
        Assert.False(end.Pvp.startTimeRecord);
        Assert.Equal(text, end.Pvp.endScreenText!.Value);
        Assert.Equal(["UpdateMatchInfo.php:" + record, "UpdatePlayerInfo.php:" + type], end.Requests);
        Assert.Equal("", end.Backend.requests[1]["playername"]);
    }

    // The result text stays as it is; the line under it says who won where the text does not.
    [Theory]
    [InlineData(2, true, "You won!", true)]
    [InlineData(2, false, "", false)]
    [InlineData(1, true, "", true)]
    [InlineData(0, true, "", false)]
    public void An_opponent_who_leaves_a_started_match_gives_the_player_a_win_said_under_the_result(int status, bool started, string outcome, bool winSound)
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = started;

        end.Result(status);
        end.Match.Game.RunFor(2);

        Assert.Equal(outcome, end.Pvp.endScreenOutcome!.Value);
        // An empty outcome line stays transparent, while the reward names below it appear in every
        // case.
        Assert.Equal(outcome.Length > 0 ? 1f : 0f, end.Pvp.endScreenOutcome.Colour.A);
        Assert.Equal(winSound, end.Played(AudioClipSetGameplayEnum.gameEndWin));
        Assert.Equal(RewardMaterials.Names, end.Pvp.rewardMaterialNames.Select(t => t.Value));
        Assert.All(end.Pvp.rewardMaterialNames, t => Assert.Equal(1f, t.Colour.A));
    }

    // The result comes from the hits the other client saw; this one may still be resolving the same move. Its end
    // screen waits until the board and the casts here are at rest, so both end on the same fight; meanwhile no cast
    // starts, as one made now would be refused by the server and seen here only.
    [Theory]
    [InlineData(1, "You won!")]
    [InlineData(0, "You lost!")]
    public void A_won_or_lost_result_stops_the_casting_at_once_and_shows_once_the_board_and_the_casts_are_at_rest(int status, string text)
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = true;
        end.Pvp.enablePostPhaseSkill = true;
        end.Pvp.returnFillStatus = true;
        // Two separate things now hold the screen back, the board still filling and one cast under
        // way. They are released one after the other to show that either alone is enough.
        end.Pvp.castsUnderWay = 1;

        end.Result(status);
        Assert.False(end.Pvp.enablePostPhaseSkill);
        end.Match.Game.RunFor(1);
        Assert.False(end.Pvp.IsEndScreenShowing);
        end.Pvp.returnFillStatus = false;
        end.Match.Game.RunFor(1);
        Assert.False(end.Pvp.IsEndScreenShowing);
        // The record and the player update wait along with the screen, so nothing is sent while
        // the fight is still resolving.
        Assert.Empty(end.Requests);

        end.Pvp.castsUnderWay = 0;
        end.Match.Game.Frames(1);

        Assert.True(end.Pvp.IsEndScreenShowing);
        Assert.Equal(text, end.Pvp.endScreenText!.Value);
    }

    /// <summary>
    /// Each row pairs results that disagree, so a second one getting through would change the text
    /// or add requests.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "You lost!", "Lost")]
    [InlineData(1, 0, "You won!", "Won")]
    [InlineData(2, 0, "Rook has left game", "Won")]
    public void The_first_result_stands_and_a_later_one_is_refused(int first, int second, string text, string record)
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = true;

        end.Result(first);
        end.Result(second);
        end.Match.Game.RunFor(1);

        Assert.Equal(text, end.Pvp.endScreenText!.Value);
        Assert.Equal(["UpdateMatchInfo.php:" + record, "UpdatePlayerInfo.php:" + (first == 0 ? "3" : "2")], end.Requests);
        // 65 is the code of the result event itself; the refusal is logged as a warning, not an
        // error.
        Assert.Contains(end.Match.Game.Log, l => l is (LogLevel.Warning, "Match event 65 refused: the match is over"));
    }

    /// <summary>
    /// Status 7 is none of the handled ones, so there is no text and no match record, but the
    /// player update is still sent, with 2 as for anything but a loss.
    /// </summary>
    [Fact]
    public void A_result_of_no_known_status_shows_nothing_and_sends_only_the_update()
    {
        using var end = new Ending(practice: false);
        end.Result(7);
        Assert.False(end.Pvp.IsEndScreenShowing);
        Assert.Equal(["UpdatePlayerInfo.php:2"], end.Requests);
    }

    /// <summary>
    /// ReturnMenu is called with no result shown, so leaving itself has to report the match, leave
    /// the room and clear the online flag.
    /// </summary>
    [Fact]
    public void Leaving_a_started_online_match_sends_the_update_then_a_leave_record()
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = true;

        end.Pvp.ReturnMenu();

        Assert.Equal(["UpdatePlayerInfo.php:2", "UpdateMatchInfo.php:Leave"], end.Requests);
        Assert.False(end.World.Realtime.InRoom);
        Assert.False(end.Profile.isOnlineMatch);
        Assert.False(end.Profile.matchOver);
        Assert.Equal(PVPManager.MainMenuScene, end.World.Scene.ActiveSceneName);
    }

    /// <summary>
    /// Each row meets one reason to stay silent: the match has not started, or matchOver is already
    /// set, as a lost connection sets it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void No_leave_is_sent_before_the_coin_toss_nor_after_a_dropped_connection(bool started, bool dropped)
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = started;
        end.Profile.matchOver = dropped;

        end.Pvp.ReturnMenu();

        Assert.Empty(end.Backend.requests);
    }

    [Fact]
    public void After_a_shown_result_the_way_back_sends_nothing_more()
    {
        using var end = new Ending(practice: false);
        end.Pvp.matchStarted = true;
        end.Result(0);
        // A copy of the two requests the result made; the click must add none to them.
        var sent = end.Requests;

        end.Match.Game.Click(EndScreenTemplates.ReturnCentre);

        Assert.Equal(sent, end.Requests);
        Assert.Equal(PVPManager.MainMenuScene, end.World.Scene.ActiveSceneName);
    }

    [Fact]
    public void An_own_team_wiped_out_online_is_reported_a_second_later_unless_a_result_came_first()
    {
        using var end = new Ending(practice: false);
        foreach (var c in end.Match.Players) c.ThisHealth = 0;
        // Clears whatever the falling heroes sent, so only the delayed report can match below.
        end.Match.Sent.Clear();
        end.Match.Game.RunFor(0.9);
        Assert.Empty(end.Match.SentWith(38));
        // Brings the total to 1.1 s, just past the one-second delay that 0.9 s had not reached.
        end.Match.Game.RunFor(0.2);
        Assert.Contains(end.Match.SentWith(38), p => p is [2]);

        end.Match.Sent.Clear();
        // Setting a fallen hero's health to 0 again starts a new countdown, as the team is still
        // wiped out; the result then arrives inside that second and the report must not go out.
        end.Match.Players[0].ThisHealth = 0;
        end.Result(0);
        end.Match.Game.RunFor(1.1);
        Assert.Empty(end.Match.SentWith(38));
    }

    /// <summary>
    /// -1 is not a result status; it selects the lost connection instead.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_result_or_a_lost_connection_stops_the_running_timer_and_no_turn_starts_after_it(int status)
    {
        using var end = new Ending(practice: false);
        TurnTemplates.AddTurnDisplays(end.World, end.Pvp, System.Numerics.Vector2.Zero);
        end.Pvp.StartTimer(0f, true);
        end.Match.Game.RunFor(2);
        if (status >= 0) end.Result(status);
        else end.Pvp.SimulateDisconnect();
        // Cleared after the end, so what the timer and the end sent does not count against the
        // silence checked below.
        end.Match.Sent.Clear();

        // Tries to start a turn and a skill check directly, then runs 20 s so that a timer or
        // message delayed by either would show up.
        end.Pvp.StartRoutine(end.Pvp.NewTurnIndicator(1));
        end.Pvp.PostPhaseSkillCheck(true);
        end.Match.Game.RunFor(20);

        Assert.Empty(end.Match.Sent);
        Assert.False(end.Pvp.timerRunning is { IsRunning: true });
        Assert.Equal(0, end.Pvp.turnCount);
    }

    /// <summary>
    /// Whichever ending comes first keeps the screen, but matchOver is set in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, PVPManager.ConnectionErrorText)]
    [InlineData(true, PVPManager.YouWon)]
    public void A_lost_connection_shows_the_error_unless_the_end_screen_already_shows(bool resultFirst, string text)
    {
        using var end = new Ending(practice: false);
        if (resultFirst) end.Result(1);

        end.Pvp.SimulateDisconnect();

        Assert.Equal(text, end.Pvp.endScreenText!.Value);
        Assert.True(end.Profile.matchOver);
    }
}
