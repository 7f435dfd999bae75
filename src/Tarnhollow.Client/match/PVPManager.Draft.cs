using System.Collections;
using System.Globalization;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The draft on the selection screen: the server says whose pick it is and how many (101) or to wait (102), shows
// the opponent's picks (104) and highlight (106); when all ten slots are filled both sides choose a formation
// (44, 45 and 105), the screen clears and 46 asks for the match to start.
public sealed partial class PVPManager
{
    public const int PickSeconds = 30;
    /// <summary>
    /// TimerPickHero recognises the opponent's turn by the word "Waiting" in this text, so a new
    /// wording must keep it.
    /// </summary>
    public const string WaitingInstruction = "Waiting for opponents selection";
    public const string FormationTitle = "Formation Select";
    /// <summary>
    /// Shared by the fade-in of the title and buttons and by the request in DelayedResponseSend, so
    /// the buttons start to appear as the server is asked.
    /// </summary>
    public const float FormationOfferDelay = 1.5f;

    public bool userFormationInit { get => draft.UserFormationInit; set => draft.UserFormationInit = value; }
    public bool opponentFormationInit { get => draft.OpponentFormationInit; set => draft.OpponentFormationInit = value; }
    public RoutineHandle? pickTimer;

    /// <summary>The highlight over each opponent slot.</summary>
    public GameObject[] opponentHighlightObject = [];

    /// <summary>The portrait of each opponent slot.</summary>
    public Image[] opponentHeroes = [];

    public Image[] opponentPortraitFrame = [];
    public Image[] opponentQuestionMark = [];

    /// <summary>The hero ID in each opponent slot, 0 while it is empty.</summary>
    public int[] opponentPicks => draft.OpponentPicks;

    // The draft's events, 100 to 106, decoded where they arrived; heard only in a draft match.
    bool HearsDraft => instance == this && draftMode;

    public void OnDraftOpponent(OpponentName opponent)
    {
        if (!HearsDraft) return;
        if (opponentName != "")
        {
            World.Log.Warning($"Match event {EventCode.DraftOpponent} refused: the opponent is already known");
            return;
        }
        StartRoutine(InitializeDraftInterface(opponent.Name, 1f));
    }

    public void OnDraftPickTurn(Instruction instruction)
    {
        if (HearsDraft) AllowInteraction(instruction.Text, true);
    }

    public void OnDraftWait()
    {
        if (HearsDraft) PopUpWaitMessage();
    }

    public void OnOpponentPick(HeroPick pick)
    {
        if (HearsDraft && KnownHeroes([pick.HeroId], EventCode.OpponentPick)) SetOpponentHero(pick.Slot, pick.HeroId);
    }

    public void OnOpponentHighlight(CommanderSlot slot)
    {
        if (HearsDraft) GetOpponentSelection(slot.Slot);
    }

    public void OnOpponentFormation(TeamFormation team)
    {
        if (!HearsDraft || !KnownHeroes(team.HeroIds, EventCode.OpponentFormation)) return;
        if (opponentFormationInit)
        {
            World.Log.Warning($"Match event {EventCode.OpponentFormation} refused: the opponent's formation is already known");
            return;
        }
        ReceiveFormationInfo(team.Formation, team.HeroIds);
    }

    /// <summary>Event 100: the splash says who was found; the draft screen is built once it has gone.</summary>
    public IEnumerator InitializeDraftInterface(string opponentNameReceive, float alpha)
    {
        // Stored before the wait for the splash, so an event 100 repeated while the splash plays
        // is already refused.
        opponentName = opponentNameReceive;
        if (MatchmakingSplash.instance is { } splash)
        {
            splash.CueMatchFound(opponentNameReceive);
            yield return Wait.Until(() => splash.ready);
        }
        InitializeDraftInterface_aux(opponentNameReceive, alpha);
    }

    /// <summary>Event 102: the opponent picks; the player waits.</summary>
    public void PopUpWaitMessage()
    {
        StartRoutine(BlinkTimerTexts());
        if (instructionText != null) instructionText.Value = WaitingInstruction;
        if (waitPopUp != null)
        {
            waitPopUp.KillTweens();
            waitPopUp.SetActive(true);
            waitPopUp.FadeTo(0.5f, 0.15f);
        }
        draft.Wait();
        StartTimerPickHero();
    }

    /// <summary>
    /// Fades the timer texts out and in again, 0.15 + 2 × 0.125 = 0.4 s in all. The countdown
    /// started alongside is still in its first second then, so both write 30.
    /// </summary>
    IEnumerator BlinkTimerTexts()
    {
        yield return Wait.Seconds(0.15f);
        for (var half = 0; half < 2; half++)
        {
            foreach (var text in timeLimitText) text.FadeTo(half == 0 ? 0f : 1f, 0.125f);
            if (timeLimitText.Length > 1) timeLimitText[1].Value = PickSeconds.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(0.125f);
        }
    }

    public void StartTimerPickHero()
    {
        // Two countdowns at once would overwrite each other's number and each make picks.
        StopRoutine(pickTimer);
        pickTimer = StartRoutine(TimerPickHero());
    }

    public void ResetTimerPickHero()
    {
        StopRoutine(pickTimer);
        pickTimer = null;
    }

    /// <summary>Counts 30 s down; when the time is up the player's pick is made for them.</summary>
    public IEnumerator TimerPickHero()
    {
        // 1.
        var waiting = instructionText is { } instruction && HeroDraft.IsWaiting(instruction.Value);
        if (waiting) World.Log.Info("Big Hmm");

        // 2.
        for (var left = PickSeconds; left >= 0; left--)
        {
            if (timeLimitText.Length > 1) timeLimitText[1].Value = left.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1f);
        }

        // 3.
        selectedDraftObject = null;
        selectedHeroPosition = -1;
        if (heroList.Count == 0) yield break;
        var picks = HeroDraft.PicksWhenTimeUp(waiting, instructionText?.Value ?? "");
        for (var pick = 0; pick < picks; pick++)
        {
            if (pick > 0) yield return Wait.Seconds(0.1f);
            SetUserHero(RandomHero(), -1);
        }
    }

    /// <summary>
    /// Needs at least one hero in heroList; TimerPickHero leaves early without one.
    /// </summary>
    PlayerCommander RandomHero() => heroList[World.Random.Range(0, heroList.Count)];

    /// <summary>Event 104: the opponent's pick is shown in its slot.</summary>
    public void SetOpponentHero(int position, int heroID)
    {
        draft.PlaceOpponent(position, heroID);
        var hero = new PlayerCommander();
        hero.ReturnCommanderParamInit(Profile!.commanderInfo[heroID]);
        if (position < opponentHeroes.Length)
        {
            var portrait = opponentHeroes[position];
            portrait.Sprite = heroList.Find(h => h.commanderID == heroID)?.commanderSprite;
            portrait.GameObject.SetActive(true);
            portrait.FadeTo(1f, 0.25f).SetDelay(0.1f);
        }
        if (position < opponentQuestionMark.Length) HideQuestionMark(opponentQuestionMark[position]);
        if (position < opponentPortraitFrame.Length) opponentPortraitFrame[position].ColourTo(DisplayColour(hero.commanderColor), 0.35f);
        foreach (var highlight in opponentHighlightObject) highlight.SetActive(false);
        CheckDraftComplete();
    }

    /// <summary>Event 106: the highlight moves to that opponent slot, or goes when it was there already.</summary>
    public void GetOpponentSelection(int position)
    {
        if (position >= opponentHighlightObject.Length) return;
        // Read before the loop switches all highlights off. With slot 2 lit, an event for 2 leaves
        // none lit, while an event for 3 leaves only 3.
        var wasOn = opponentHighlightObject[position].ActiveSelf;
        foreach (var highlight in opponentHighlightObject) highlight.SetActive(false);
        if (!wasOn) opponentHighlightObject[position].SetActive(true);
    }

    /// <summary>All five own and all five opponent slots are filled.</summary>
    public bool CheckInitializeInfo() => draft.AllPicked();

    void CheckDraftComplete()
    {
        if (draft.BeginFormation(draftMode)) TransitionInterfaceToFormation();
    }

    public void TransitionInterfaceToFormation()
    {
        FormationTransition();
        // The formation buttons of the roster screen serve the draft, without its matchmaking parts.
        quickplayMask?.SetActive(true);
        quickplayStartMatchmaking?.GameObject.SetActive(false);
        matchmakingHint?.GameObject.SetActive(false);
        practiceDifficultyButton?.GameObject.SetActive(false);
        ShowChosenFormation(0);
        foreach (var button in formationQuickplayButtons)
        {
            button.GameObject.Colour = button.GameObject.Colour with { A = 0f };
            button.GameObject.FadeTo(1f, ScreenFadeSeconds).SetDelay(FormationOfferDelay);
        }
    }

    public void FormationTransition()
    {
        FadePreview();
        // A countdown left running could still pick a hero during the formation choice.
        ResetTimerPickHero();
        StartRoutine(DelayedResponseSend());
        draftInteract = false;
        if (draftView != null) draftView.FadeTo(0f, ScreenFadeSeconds).OnComplete(() => draftView.SetActive(false));
        else teamDraftContent?.SetActive(false);
        foreach (var decoration in new GameObject?[] { hideImageObject?.GameObject, hideTextObject?.GameObject })
            decoration?.FadeTo(0f, ScreenFadeSeconds).OnComplete(() => decoration.SetActive(false));
        // The opponent's row makes room for the formation buttons.
        if (opponentSelectionHolder is { } opponents) opponents.FadeTo(0f, ScreenFadeSeconds).SetDelay(0.5f).OnComplete(() => opponents.SetActive(false));
        if (draftType != null) draftType.Value = FormationTitle;
        if (selectFormationText != null)
        {
            selectFormationText.GameObject.SetActive(true);
            selectFormationText.Colour = selectFormationText.Colour with { A = 0f };
            selectFormationText.FadeTo(1f, ScreenFadeSeconds).SetDelay(FormationOfferDelay);
        }
    }

    /// <summary>1.5 s after the switch, 42 asks the server to offer the formation choice (101).</summary>
    public IEnumerator DelayedResponseSend()
    {
        yield return Wait.Seconds(FormationOfferDelay);
        World.Realtime.RaiseEvent(EventCode.DraftScreenReady, null);
    }

    /// <summary>The player chose a formation: the own team is filled and sent (44, then 45).</summary>
    public void SendFormationData(int formationType)
    {
        if (!draft.ChooseFormation()) return;
        SetPlayerFormation(formationType);
        ShowChosenFormation(formationType, final: true);
        InitPlayerTeam();
        UpdateLanesOccupiedPlayer();
        World.Realtime.RaiseEvent(EventCode.DraftTeam,
            new TeamLists(sendCommanderID, sendColorTypeStat, sendTotalHealthStat, sendSkillDamageStat, sendUnitDamageStat, sendSkillTypeStat).ToPayload());
        World.Realtime.RaiseEvent(EventCode.Formation, new TeamFormation(formationType, [.. arrangementID]).ToPayload());
        if (CheckFormationInfo()) StartRoutine(HideDraftInterface());
    }

    /// <summary>Event 105: the opponent's formation and team.</summary>
    public void ReceiveFormationInfo(int formationType, int[] extraData)
    {
        // The enemy team is filled before the flag is set, since the flag may let the draft screen
        // close at once.
        InitEnemyTeam(formationType, extraData);
        opponentFormationInit = true;
        if (CheckFormationInfo()) StartRoutine(HideDraftInterface());
    }

    public bool CheckFormationInfo()
    {
        if (!userFormationInit) return false;
        if (draft.BothFormationsKnown)
        {
            selectFormationText?.FadeTo(0f, ScreenFadeSeconds);
            return true;
        }
        if (selectFormationText != null) selectFormationText.Value = WaitingInstruction;
        foreach (var button in formationQuickplayButtons) button.GameObject.FadeTo(0f, ScreenFadeSeconds);
        return false;
    }

    /// <summary>The draft screen goes; then 46 tells the server both sides are ready for the match.</summary>
    public IEnumerator HideDraftInterface()
    {
        yield return Wait.Seconds(0.5f);
        foreach (var slot in playerSlots) slot.FadeTo(0f, ScreenFadeSeconds);
        foreach (var slot in opponentSlots) slot.FadeTo(0f, ScreenFadeSeconds);
        draftType?.FadeTo(0f, ScreenFadeSeconds);
        modeTitle?.FadeTo(0f, ScreenFadeSeconds);
        if (World.MainCamera is { } camera)
        {
            // A pan still moving would pull the camera away again after it is placed at the
            // battle's rest.
            panMove?.Kill();
            camera.GameObject.LocalPosition = BoardViewRest;
        }
        // The canvas routine finishes first, then one more second passes, so 46 goes out only
        // after the draft has left the screen.
        yield return HideDraftCanvas();
        yield return Wait.Seconds(1f);
        World.Realtime.RaiseEvent(EventCode.DraftCleared, null);
    }
}
