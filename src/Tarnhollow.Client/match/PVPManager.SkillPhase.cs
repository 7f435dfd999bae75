using System.Collections;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The skill phase after the board has settled: who may cast, for how long, and how the phase hands the turn on.
public sealed partial class PVPManager
{


    /// <summary>Logged with the round's damage when the own board has settled, until the analytics gateway takes it.</summary>
    public const string RoundDamageReport = "Damage per round: ";

    /// <summary>The end of the current skill phase has been reported (online) or handled (practice).</summary>
    public bool alreadySentPostPhaseEvent { get => turns.PhaseEndSent; set => turns.PhaseEndSent = value; }

    /// <summary>After the board has settled: may that side (true: the own team) cast a skill?</summary>
    public void PostPhaseSkillCheck(bool self)
    {
        if (turnCycleStopped) return;

        // 1.
        var team = self ? playerTeamCommanders : enemyTeamCommanders;
        var found = false;
        foreach (var c in team)
        {
            if (!c.ReturnSkillAvailability()) continue;
            found = true;
            break;
        }

        // 2. and 3. The Rookie casts nothing: its phase simply runs out and passes the turn on.
        if (practiceMode)
        {
            var (condition, forcePass) = TurnCycle.PracticeSkillCheck(self, found);
            PostPhase(condition, forcePass);
        }
        else World.Realtime.RaiseEvent(EventCode.SkillAnswer, new SkillAnswer(found ? SkillAnswer.HasSkill : SkillAnswer.NoSkill).ToPayload());

        // 4.
        if (self) ReportRoundDamage();
    }

    void ReportRoundDamage()
    {
        if (C_GameManager.instance is not { } battle) return;
        if (World.Log.IsEnabled) World.Log.Info(RoundDamageReport + battle.roundDamage);
        AnalyticsWrapper.DamagePerRound(battle.roundDamage);
        battle.roundDamage = 0;
    }

    /// <summary>Opens the opponent's (0) or the own (1) skill phase, or ends it (2), handing the turn to <paramref name="forcePass"/> (-1: the other side).</summary>
    public void PostPhase(int conditionType, int forcePass)
    {
        if (turnCycleStopped) return;

        // 1.
        StopTimer();

        switch (conditionType)
        {
            // 2.
            case SkillPhase.Opponent:
                turns.OpenSkillPhase();
                StartPostTimer(false);
                if (BotCasts)
                {
                    tacticalBot ??= TacticalBot.For(practiceDifficulty);
                    StartRoutine(tacticalBot.OpponentSkillPhase(this));
                }
                break;

            // 3.
            case SkillPhase.Own:
                turns.OpenSkillPhase();
                StartPostTimer(true);
                break;

            // 4. The end goes out once, whichever of the timer and the server comes first.
            case SkillPhase.Over:
                EndCasting();
                var end = turns.EndSkillPhase(forcePass, practiceMode);
                if (end.Reports) ReportPhaseEnd(EventCode.TimerOver, new TimerOver(TimerOver.SkillPhaseOver).ToPayload());
                else if (end.HandsTo >= 0) StartRoutine(NewTurnIndicator(end.HandsTo));
                break;

            // 5.
            default:
                break;
        }
    }

    /// <summary>Ends the own skill phase: the skip button asks with <paramref name="hardpass"/>; a used skill without.</summary>
    public void SkipPostPhase(bool hardpass)
    {
        // 1. After a cast the phase goes on while another hero can still cast.
        if (!hardpass)
            foreach (var c in playerTeamCommanders)
                if (c.canUseSkill) return;

        // 2.
        C_AbilityPanelController.instance?.ToggleShowAbilityPanel(false);
        skipButton?.GameObject.SetActive(false);
        StopTimer();

        // 3.
        if (practiceMode) PostPhase(SkillPhase.Over, -1);
        else ReportPhaseEnd(EventCode.SkillAnswer, new SkillAnswer(SkillAnswer.Skip).ToPayload());
    }

    /// <summary>
    /// Online, tells the server the own skill phase is over once the casts under way have taken effect: what they
    /// report (a shuffle's new order, heals, hits) then still falls in the phase, and the server hands the turn
    /// over only after both sides have seen every cast of it.
    /// </summary>
    public void ReportPhaseEnd(byte code, object[] payload) => StartRoutine(PhaseEndAfterCasts(code, payload));

    IEnumerator PhaseEndAfterCasts(byte code, object[] payload)
    {
        while (castsUnderWay > 0) yield return null;
        World.Realtime.RaiseEvent(code, payload);
    }
}
