namespace Tarnhollow.Protocol.Events;

/// <summary>Checks any event's payload against the shape its code fixes, in either direction.</summary>
public static class EventValidator
{
    /// <summary>Null when the payload fits its code; otherwise why it is refused. Never throws.</summary>
    public static string? Refusal(byte code, object? content) => code switch
    {
        EventCode.ColourReport => ColourReport.Decode(content).Refusal,
        EventCode.OwnTeam => OwnTeam.Decode(content).Refusal,
        EventCode.SwapRequest or EventCode.PerformSwap => TileSwap.Decode(content).Refusal,
        EventCode.SecondsLeft => SecondsLeft.Decode(content).Refusal,
        EventCode.TimerOver => TimerOver.Decode(content).Refusal,
        EventCode.SkillAnswer => SkillAnswer.Decode(content).Refusal,
        EventCode.EnemyShuffled => EnemyShuffle.Decode(content).Refusal,
        EventCode.TargetChosen or EventCode.TargetRemoved or EventCode.EnemyDefeated or EventCode.OwnDefeated
            or EventCode.TargetMarked or EventCode.TargetCleared or EventCode.OpponentHighlight => CommanderSlot.Decode(content).Refusal,
        EventCode.Damage => DamageReport.Decode(content).Refusal,
        EventCode.Cast or EventCode.CastReplayed => SkillCast.Decode(content).Refusal,
        EventCode.PlacedCast or EventCode.PlacedCastReplayed => PlacedCast.Decode(content).Refusal,
        EventCode.HealAll => HealAll.Decode(content).Refusal,
        EventCode.Heal => Heal.Decode(content).Refusal,
        EventCode.TeamDown => TeamDown.Decode(content).Refusal,
        EventCode.DraftOpening => DraftOpening.Decode(content).Refusal,
        EventCode.DraftPick or EventCode.OpponentPick => HeroPick.Decode(content).Refusal,
        EventCode.DraftTeam => TeamLists.Decode(content).Refusal,
        EventCode.Formation or EventCode.EnemyTeam or EventCode.OpponentFormation => TeamFormation.Decode(content).Refusal,
        EventCode.SwapDone or EventCode.BoardSettled or EventCode.DraftScreenReady or EventCode.DraftCleared
            or EventCode.SkillCheckAsked or EventCode.MovesUsedUp or EventCode.LostConnection or EventCode.DraftWait
            or EventCode.OpponentBack
            => NoPayload.Decode(content).Refusal,
        EventCode.BoardFeed => BoardFeed.Decode(content).Refusal,
        EventCode.RemotePress => RemotePress.Decode(content).Refusal,
        EventCode.RefillColours => RefillColours.Decode(content).Refusal,
        EventCode.OpponentName or EventCode.DraftOpponent => OpponentName.Decode(content).Refusal,
        EventCode.OwnTeamShuffled => OwnTeamShuffle.Decode(content).Refusal,
        EventCode.SkillPhaseCondition => SkillPhase.Decode(content).Refusal,
        EventCode.TurnHandedOver or EventCode.CoinToss => TurnOwner.Decode(content).Refusal,
        EventCode.Result => MatchResult.Decode(content).Refusal,
        EventCode.DraftPickTurn => Instruction.Decode(content).Refusal,
        EventCode.TurnDigest => TurnDigest.Decode(content).Refusal,
        EventCode.DigestsDisagree => DigestMismatch.Decode(content).Refusal,
        EventCode.OpponentAway => OpponentAway.Decode(content).Refusal,
        _ => $"{code} is not a match event code",
    };
}
