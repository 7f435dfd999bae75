using System.Collections;
using System.Globalization;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The end of a match: the wipe-out checks, the end screen, the match record and the way back to the menu.
public sealed partial class PVPManager
{
    public const string MainMenuScene = "02_Main";
    public const string YouWon = "You won!";
    public const string YouLost = "You lost!";
    public const string OpponentLeftSuffix = " has left game";

    public const string StatusWon = "Won";
    public const string StatusLost = "Lost";
    public const string StatusOpponentLeft = "Opponent Left";
    public const string StatusLeave = "Leave";

    /// <summary>Player-info update types: a match that was not lost (or was left), and a lost one.</summary>
    public const int UpdateNotLost = 2;
    public const int UpdateLost = 3;

    /// <summary>A result event has arrived.</summary>
    public bool matchEnded;

    /// <summary>The match is over: no turn, timer, skill phase or bot move starts any more.</summary>
    public bool turnCycleStopped { get => turns.Stopped; set => turns.Stopped = value; }

    public GameObject? endScreenCanvas;
    public Text? endScreenText;
    public Text? rewardsText;
    /// <summary>A rated match's rating change ("1512 → 1527"), shown once the backend answers the player-info update.</summary>
    public Text? ratingChangeText;
    public Image[] rewardMaterialIcons = [];
    public Text[] rewardMaterialTexts = [];
    public Text[] rewardMaterialNames = [];
    /// <summary>The line under the result that says the player won when the opponent left.</summary>
    public Text? endScreenOutcome;
    public Image[] resultScreenBg = [];
    public Image? fadeInResult;
    public Text? returnText;

    public bool IsEndScreenShowing => endScreenCanvas is { ActiveSelf: true };

    /// <summary>Event 65: the server's result; the first result stands. An outcome past the three shows nothing yet still updates the player.</summary>
    public void OnResult(MatchResult result)
    {
        // After a dropped connection no result is received.
        if (instance != this || Profile is { matchOver: true }) return;
        // An outcome that showed nothing left the match playing: a later result is refused all the same.
        if (matchEnded)
        {
            World.Log.Warning($"Match event {EventCode.Result} refused: the match already has its result");
            return;
        }
        matchEnded = true;
        StopCasting();
        var outcome = result.Outcome;
        if (outcome is 0 or 1) StartRoutine(EndScreenAtRest(outcome, handOversBegun));
        else EndScreen(outcome);
    }

    // A won or lost result comes from the hits of the side that saw the last commander fall; the other side may
    // still be resolving the same move. The end screen waits until this board, its units and its casts are at
    // rest, so both sides end on the same fight.
    IEnumerator EndScreenAtRest(int outcome, int heardAfter)
    {
        while (!SettledSince(heardAfter)) yield return null;
        ApplyRulings(int.MaxValue);
        SendDigest(TurnDigest.AtResult);
        EndScreen(outcome);
    }

    // Every event of the room passes here first. Once the match is over it takes none: a late coin toss, board,
    // team or turn would start again behind the end screen what the result has ended. The plugin's word on the
    // digests still comes in: the result's own digest is compared after it.
    bool AdmitMatchEvent(byte eventCode)
    {
        if (!turnCycleStopped || eventCode == EventCode.DigestsDisagree) return true;
        World.Log.Warning($"Match event {eventCode} refused: the match is over");
        return false;
    }

    /// <summary>Online: once every own commander is down, tell the server a second later unless a result came first.</summary>
    public void CheckEndGame()
    {
        // 1.
        foreach (var c in playerTeamCommanders)
            if (c.currentHealth > 0) return;
        StartRoutine(ReportOwnTeamDown());
    }

    IEnumerator ReportOwnTeamDown()
    {
        // 2.
        yield return Wait.Seconds(1f);

        // 3.
        if (!matchEnded) World.Realtime.RaiseEvent(EventCode.TeamDown, new TeamDown(TeamDown.OwnTeam).ToPayload());
    }

    /// <summary>Practice decides locally; when both teams fall together the screen ends on the win.</summary>
    public void CheckEndPracticeMode()
    {
        // As a result does online: the match clock stops and the ability panel goes before the screen covers it.
        if (Standing(playerTeamCommanders) == 0 || Standing(enemyTeamCommanders) == 0)
        {
            startTimeRecord = false;
            C_AbilityPanelController.instance?.ToggleShowAbilityPanel(false);
            StopTurnCycle();
        }

        // 1.
        if (Standing(playerTeamCommanders) == 0)
        {
            SetupEndScreen(YouLost, 0, 0, 0);
            thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.gameEndLose, AudioCategory.SFXPriority);
        }

        // 2. and 3.
        if (Standing(enemyTeamCommanders) == 0)
        {
            SetupEndScreen(YouWon, 0, 0, 0);
            thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.gameEndWin, AudioCategory.SFXPriority);
        }
    }

    static int Standing(S_Commander[] team)
    {
        var left = TeamSize;
        for (var i = 0; i < TeamSize && i < team.Length; i++)
            if (team[i].currentHealth <= 0) left--;
        return left;
    }

    /// <summary>Shows the server's result (0 lost, 1 won, 2 the opponent left) and reports it to the backend.</summary>
    public void EndScreen(int playerStatus)
    {
        // 1.
        startTimeRecord = false;
        C_AbilityPanelController.instance?.ToggleShowAbilityPanel(false);
        if (playerStatus is 0 or 1 or 2) StopTurnCycle();

        int updateType;
        switch (playerStatus)
        {
            // 2.
            case 2:
                SetupEndScreen(opponentName + OpponentLeftSuffix, 0, 0, 0);
                // Counted as a win once the match had begun, so it says so, as a win does.
                if (matchStarted)
                {
                    ShowOutcome(YouWon);
                    thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.gameEndWin, AudioCategory.SFXPriority);
                }
                SendMatchData(matchStarted ? StatusWon : StatusOpponentLeft);
                updateType = UpdateNotLost;
                break;
            // 3.
            case 1:
                SetupEndScreen(YouWon, 0, 0, 0);
                SendMatchData(StatusWon);
                thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.gameEndWin, AudioCategory.SFXPriority);
                updateType = UpdateNotLost;
                break;
            // 4.
            case 0:
                SetupEndScreen(YouLost, 0, 0, 0);
                SendMatchData(StatusLost);
                thisAudioManager?.PlaySoundOneShot(AudioClipSetGameplayEnum.gameEndLose, AudioCategory.SFXPriority);
                updateType = UpdateLost;
                break;
            // 5.
            default:
                updateType = UpdateNotLost;
                break;
        }

        // 6.
        Backend?.UpdatePlayerInfo(updateType, "", ShowRatingChange);
    }

    // A match that is over does not play on behind its end screen: the timer, the turn hand-over, the skill phase
    // and the bot's moves stop here, the units and damage numbers leave, and the board takes no more swaps.
    void StopTurnCycle()
    {
        if (turnCycleStopped) return;
        turnCycleStopped = true;
        StopAllRoutines();
        StopTimer();
        EndCasting();
        C_GameManager.instance?.GroundUnits();
        S_ObjectPooler.SharedInstance?.Recall();
        if ((gridRef ?? C_Grid.instance) is { } grid) grid.gameOver = true;
    }

    void ShowOutcome(string outcome)
    {
        if (endScreenOutcome == null) return;
        endScreenOutcome.Value = outcome;
        endScreenOutcome.FadeTo(1f, 0.5f).SetDelay(0.35f);
    }

    public void SetupEndScreen(string endText, int _beerCount, int _hamburgerCount, int _noodlesCount)
    {
        // 1.
        if (endScreenText != null) endScreenText.Value = endText;
        int[] counts = [_beerCount, _hamburgerCount, _noodlesCount];
        for (var i = 0; i < rewardMaterialTexts.Length && i < counts.Length; i++)
            rewardMaterialTexts[i].Value = counts[i].ToString(CultureInfo.InvariantCulture);
        endScreenCanvas?.SetActive(true);

        // 2.
        fadeInResult?.ColourTo(Colour.Black.WithAlpha(0.5f), 0.25f);
        foreach (var bg in resultScreenBg) bg.FadeTo(1f, 0.25f);

        // 3.
        endScreenText?.ColourTo(Colour.White, 0.5f).SetDelay(0.35f);
        rewardsText?.FadeTo(1f, 0.5f).SetDelay(0.45f);
        foreach (var icon in rewardMaterialIcons) icon.FadeTo(1f, 0.5f).SetDelay(0.55f);
        foreach (var text in rewardMaterialTexts) text.FadeTo(1f, 0.5f).SetDelay(0.55f);
        foreach (var text in rewardMaterialNames) text.FadeTo(1f, 0.5f).SetDelay(0.55f);
        if (returnButton?.GetComponent<Image>() is { } returnImage) returnImage.ColourTo(Colour.White, 0.5f).SetDelay(0.75f);
        returnText?.ColourTo(Colour.White, 0.5f).SetDelay(0.75f);

        // 4.
        World.Log.Info("Game end: " + GameType);
        AnalyticsWrapper.GameEnd(GameType);
    }

    // The update that reports a rated match is answered with the rating change; any other answer shows nothing.
    public void ShowRatingChange(string answer)
    {
        if (ratingChangeText == null || !IsEndScreenShowing || !answer.StartsWith('{')) return;
        D_RatingChange change;
        try { change = BackendJson.Read<D_RatingChange>(answer); }
        catch (System.Text.Json.JsonException e)
        {
            World.Log.Warning("Rating change not shown: " + e.Message);
            return;
        }
        if (change.rating_before <= 0 || change.rating_after <= 0) return;
        ratingChangeText.Value = RatingChange(change.rating_before, change.rating_after);
        ratingChangeText.ColourTo(Palette.Parchment, 0.5f);
    }

    public static string RatingChange(int before, int after) =>
        before.ToString(CultureInfo.InvariantCulture) + " → " + after.ToString(CultureInfo.InvariantCulture);

    partial void ShowConnectionErrorScreen()
    {
        // A search's splash would hide the screen, and without the connection nothing is found any more.
        if (MatchmakingSplash.instance is { GameObject.ActiveSelf: true } splash)
        {
            splash.StopAllRoutines();
            splash.Hide();
        }
        if (!IsEndScreenShowing) SetupEndScreen(ConnectionErrorText, 0, 0, 0);
        StopTurnCycle();
    }

    /// <summary>The match record for the backend.</summary>
    public void SendMatchData(string matchStatus)
    {
        // 1. to 3.
        var elapsed = FormatElapsed(elapsedTime);
        var heroUsed = HeroNames(playerTeamCommanders);
        var heroFought = HeroNames(enemyTeamCommanders);

        // 4.
        if (Backend is not { } backend)
        {
            World.Log.Warning("Match record not sent: there is no backend");
            return;
        }
        backend.UpdateMatchInfo(opponentName, heroUsed, heroFought, FormationName(playerFormation), FormationName(enemyFormation), elapsed, matchStatus, "");
    }

    /// <summary>Minutes with two decimals, the point written as a colon: 125 s is "2:08", 90 s "1:50".</summary>
    public static string FormatElapsed(float seconds) =>
        (seconds / 60.0).ToString("F2", CultureInfo.InvariantCulture).Replace('.', ':');

    public static string FormationName(Formation formation) => formation switch
    {
        Formation.Vfin => "V-Fin",
        Formation.Afin => "A-Fin",
        _ => "",
    };

    static string HeroNames(S_Commander[] team)
    {
        var names = new string[team.Length];
        for (var i = 0; i < team.Length; i++) names[i] = team[i].commanderName;
        return string.Join(", ", names);
    }

    /// <summary>The end screen's return button.</summary>
    public void ReturnMenu()
    {
        // 1. The matchmaking splash comes with the menu.

        // 2. A started match counts as left unless the server's result has been shown, which was recorded with
        // its outcome already. Practice has no such result: its record is this one.
        if (Profile is not { matchOver: true } && matchStarted && !matchEnded)
        {
            Backend?.UpdatePlayerInfo(UpdateNotLost, "");
            SendMatchData(StatusLeave);
        }

        // 3.
        ForcedDisconnect();
        if (Profile is { } profile) profile.matchOver = false;

        // 4.
        World.Scene.Load(MainMenuScene);

        // 5.
        if (!draftMode) Profile?.SaveCommanderTeam();
    }

    static BackendInterface? Backend => BackendInterface.instance;
}
