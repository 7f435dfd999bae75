using System.Collections;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The turn timer and the skill-phase timer: at most one runs, and starting either stops the other.
public sealed partial class PVPManager
{

    /// <summary>The banner slides from here to the middle and on out to the left.</summary>
    public const float SkillBannerStartX = 10f;
    public const float SkillBannerY = -2f;
    public const float SkillBannerSlide = 0.25f;
    public const float SkillBannerHold = 1f;

    public const string PlayerPhaseExpired = "player's skill phase expired: passing turn to bot";
    public const string BotPhaseExpired = "bot's skill phase expired: passing turn to player";

    public RoutineHandle? timerRunning;
    public Image? timerBar;
    public Image? timerBarOpponent;
    public GameObject? timerCanvas;
    public GameObject? timerCanvasOpponent;
    public Text? timerText;
    public Text? timerTextOpponent;
    public Text? skillPhaseTM;

    /// <summary>Shown while the local player may cast; it ends the own skill phase.</summary>
    public Button? skipButton;

    /// <summary>Starts the turn timer for one side (true: the own) after <paramref name="startupDelay"/> seconds.</summary>
    public void StartTimer(float startupDelay, bool whichSide)
    {
        if (turnCycleStopped) return;

        // 1.
        timerCanvas?.SetActive(false);
        timerCanvasOpponent?.SetActive(false);
        StopRunningTimer();

        // 2.
        timers.StartTurn(whichSide, matchTimer);
        SetBar(whichSide, 1f, currentTimer);

        // 3.
        timerRunning = StartRoutine(SetTimer(startupDelay, whichSide));
    }

    public TickRoutine SetTimer(float delay, bool whichSide)
    {
        timers.StartTurn(whichSide, matchTimer);
        return turnTimer.Restart(delay);
    }

    // The timers' routines, made once per match and stopped at nearly every hand-over; their steps are the timers'.
    readonly TickRoutine turnTimer, skillPhaseTimer;
    readonly Action skillBannerOut;

    // 1. After the delay the timer shows. 2. A counted second lasts 1.1 s (0.1 s, then the count, then 1 s) and the
    // count stands still while the board resolves. 3. Both clients report the expiry of the mover's timer; the
    // server decides what follows.
    bool TurnTimerTick()
    {
        var step = timers.Tick(returnFillStatus);
        if (step.Opens) (timers.Side ? timerCanvas : timerCanvasOpponent)?.SetActive(true);
        if (step.Counts) CountDown(timers.Side, matchTimer);
        if (step.Expires) return TurnTimerOver();
        turnTimer.Interval = step.Wait;
        return true;
    }

    bool TurnTimerOver()
    {
        // Online the two clients' timers run out at different moments; the seconds left that damage uses are the
        // ones the server relays (52), the same on both, so an expiry only reports.
        if (practiceMode) lastRecordedTimerInstance = 0;
        else
            World.Realtime.RaiseEvent(EventCode.TimerOver,
                new TimerOver(returnClickedStatus || returnFillStatus ? TimerOver.TurnTimedOutMidMove : TimerOver.TurnTimedOut).ToPayload());
        return false;
    }

    /// <summary>Starts the skill-phase timer for one side (true: the own).</summary>
    public void StartPostTimer(bool whichSide)
    {
        if (turnCycleStopped) return;

        // 1.
        StopRunningTimer();

        // 2.
        timers.StartSkillPhase(whichSide, skillTimer);
        if (skillPhaseTM != null)
        {
            var banner = skillPhaseTM.GameObject;
            banner.KillTweens();
            banner.LocalPosition = new System.Numerics.Vector3(SkillBannerStartX, SkillBannerY, 0f);
            skillPhaseTM.Value = SkillPhaseTitle(whichSide);

            // 3.
            banner.MoveLocalX(0f, SkillBannerSlide).OnComplete(skillBannerOut);
        }
        SetBar(whichSide, 1f, currentTimer);

        // 4.
        timerRunning = StartRoutine(SetPostTimer(whichSide));
    }

    // "Current Skill Phase:" over the side's name, one for each side, made again only when its name changes.
    string SkillPhaseTitle(bool own)
    {
        var name = own ? PlayerName : opponentName;
        ref var title = ref own ? ref ownPhaseTitle : ref opponentPhaseTitle;
        if (title.Of != name) title = (name, "Current Skill Phase: \n" + name);
        return title.Text;
    }

    (string? Of, string Text) ownPhaseTitle, opponentPhaseTitle;

    /// <summary>
    /// A skill phase opens for casting, and its count starts, this long after its banner starts: once the banner has
    /// slid in, held and slid off the board, so none of the phase's seconds pass while the banner hides the board.
    /// </summary>
    public const float SkillPhaseOpening = SkillBannerSlide + SkillBannerHold + SkillBannerSlide;

    public TickRoutine SetPostTimer(bool whichSide)
    {
        timers.StartSkillPhase(whichSide, skillTimer);
        return skillPhaseTimer.Restart(SkillPhaseOpening);
    }

    // 1. The phase opens for casting. 2. The count, a second a step; no stall here: the board has settled before
    // a skill phase opens. 3. to 5. The phase ends.
    bool SkillTimerTick()
    {
        var step = timers.Tick(boardResolving: false);
        if (step.Opens && timers.Side)
        {
            enablePostPhaseSkill = true;
            C_AbilityPanelController.instance?.ToggleShowAbilityPanel(true);
            skipButton?.GameObject.SetActive(true);
        }
        if (step.Counts)
        {
            CountDown(timers.Side, skillTimer);
            skillPhaseTimer.Interval = step.Wait;
            return true;
        }

        EndCasting();
        C_Grid.instance?.CloseAllPlacement();
        var playersPhase = whosePlayerTurn;
        var end = turns.ExpireSkillPhase(practiceMode);
        if (end.HandsTo >= 0)
        {
            World.Log.Info(playersPhase ? PlayerPhaseExpired : BotPhaseExpired);
            StartRoutine(NewTurnIndicator(end.HandsTo));
        }
        else if (end.Reports) ReportPhaseEnd(EventCode.TimerOver, new TimerOver(TimerOver.SkillPhaseOver).ToPayload());
        return false;
    }

    /// <summary>Stops whichever timer runs and finishes both bars' animations.</summary>
    public void StopTimer()
    {
        StopRoutine(timerRunning);
        timerRunning = null;
        timerBar?.GameObject.KillTweens(complete: true);
        timerBarOpponent?.GameObject.KillTweens(complete: true);
    }

    void StopRunningTimer()
    {
        if (timerRunning is not { IsRunning: true }) return;
        StopRoutine(timerRunning);
        timerBar?.GameObject.KillTweens(complete: true);
    }

    void CountDown(bool whichSide, int length)
    {
        var bar = whichSide ? timerBar : timerBarOpponent;
        bar?.FillTo((currentTimer - 1) / (float)length, 1f).SetEase(Ease.Linear);
        var text = whichSide ? timerText : timerTextOpponent;
        if (text != null) text.Value = (currentTimer - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    void SetBar(bool whichSide, float fill, int seconds)
    {
        var bar = whichSide ? timerBar : timerBarOpponent;
        if (bar != null) bar.FillAmount = fill;
        var text = whichSide ? timerText : timerTextOpponent;
        if (text != null) text.Value = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // The local player may no longer cast: the phase has run out, been skipped or ended by the server.
    void EndCasting()
    {
        enablePostPhaseSkill = false;
        C_AbilityPanelController.instance?.ToggleShowAbilityPanel(false);
        skipButton?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The match is decided (the opposing team is down here, or a result came): no cast or placement starts any
    /// more. One the server would refuse as after the match would be seen by this side only.
    /// </summary>
    public void StopCasting()
    {
        EndCasting();
        C_Grid.instance?.CloseAllPlacement();
    }
}
