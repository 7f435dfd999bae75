using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Protocol.Tests.Events;

// One well-formed payload per code, as a client or the plugin would send it.
static class ValidPayloads
{
    /// <summary>
    /// One array instance shared by many payloads, so a test must not write to it. Its five values
    /// also have to stay legal as colours and skill kinds: rows of the malformed tables use it for
    /// those lists and expect the refusal to name a different element.
    /// </summary>
    public static readonly int[] Team = [1, 2, 3, 4, 6];

    public static object? For(byte code) => code switch
    {
        EventCode.ColourReport => new ColourReport([8, 9, 7, 9, 6], [0, 0, 3]).ToPayload(),
        EventCode.OwnTeam => new OwnTeam(Lists(), "Ada").ToPayload(),
        EventCode.SwapRequest or EventCode.PerformSwap => new TileSwap(new(6, 5), new(6, 4)).ToPayload(),
        EventCode.SecondsLeft => new SecondsLeft(15).ToPayload(),
        EventCode.TimerOver => new TimerOver(TimerOver.SkillPhaseOver).ToPayload(),
        EventCode.SkillAnswer => new SkillAnswer(SkillAnswer.Skip).ToPayload(),
        EventCode.EnemyShuffled => new EnemyShuffle([4, 3, 2, 1, 0], [0, 1, 2, 3, 8], Team, Team, Team, [0, 23, 16, 9, 10], [0, -5, 20, 1, 9]).ToPayload(),
        EventCode.TargetChosen or EventCode.TargetRemoved or EventCode.EnemyDefeated or EventCode.OwnDefeated
            or EventCode.TargetMarked or EventCode.TargetCleared or EventCode.OpponentHighlight => new CommanderSlot(4).ToPayload(),
        EventCode.Damage => new DamageReport(0, 120).ToPayload(),
        EventCode.Cast or EventCode.CastReplayed => new SkillCast(9, 2, SkillCast.NoTarget, CastVariant.SubSkill).ToPayload(),
        EventCode.PlacedCast or EventCode.PlacedCastReplayed => new PlacedCast(3, 10, new(0, 5), CastVariant.Main).ToPayload(),
        EventCode.HealAll => new HealAll(40).ToPayload(),
        EventCode.Heal => new Heal(12, 1).ToPayload(),
        EventCode.TeamDown => new TeamDown(TeamDown.OwnTeam).ToPayload(),
        EventCode.DraftOpening => new DraftOpening("Ada").ToPayload(),
        EventCode.DraftPick or EventCode.OpponentPick => new HeroPick(0, 12).ToPayload(),
        EventCode.DraftTeam => Lists().ToPayload(),
        EventCode.Formation or EventCode.EnemyTeam or EventCode.OpponentFormation => new TeamFormation(MatchRules.FormationAfin, Team).ToPayload(),
        EventCode.BoardFeed => new BoardFeed(Repeat(MatchRules.Cells, 4), Repeat(MatchRules.FeedLength, MatchRules.NoColour)).ToPayload(),
        EventCode.RemotePress => RemotePress.Tile(new(3, 3)).ToPayload(),
        EventCode.RefillColours => new RefillColours([0, 4, 2], [6, 6, 0]).ToPayload(),
        EventCode.OpponentName or EventCode.DraftOpponent => new OpponentName("Bo").ToPayload(),
        EventCode.OwnTeamShuffled => new OwnTeamShuffle([1, 0, 2, 3, 4], Team).ToPayload(),
        EventCode.SkillPhaseCondition => new SkillPhase(SkillPhase.Over).ToPayload(),
        EventCode.TurnHandedOver or EventCode.CoinToss => new TurnOwner(TurnOwner.Local).ToPayload(),
        EventCode.Result => new MatchResult(MatchResult.OpponentLeft).ToPayload(),
        EventCode.DraftPickTurn => new Instruction("Pick 2 heroes").ToPayload(),
        EventCode.TurnDigest => TurnDigest.Of(7, TurnDigest.HandOver, 0xfedc_ba98_7654_3210, [900, 0, 700, 600, 1, 5, 4, 3, 2, 1]).ToPayload(),
        EventCode.DigestsDisagree => new DigestMismatch(7, TurnDigest.AtResult).ToPayload(),
        EventCode.OpponentAway => new OpponentAway(20).ToPayload(),
        _ => null,
    };

    /// <summary>
    /// Used for both OwnTeam and DraftTeam, which carry the same six lists. The second list holds
    /// the colours and the last the skill kinds, where 23 is the highest allowed and 24 is refused.
    /// </summary>
    public static TeamLists Lists() => new(Team, [3, 1, 0, 4, 8], [900, 800, 700, 600, 500], Team, Team, [0, 4, 8, 16, 23]);

    /// <summary>
    /// The count comes first, the reverse of Enumerable.Repeat. Both are ints, so swapped arguments
    /// still compile: Repeat(42, 0) is 42 zeros, Repeat(0, 42) is empty.
    /// </summary>
    public static int[] Repeat(int count, int value) => Enumerable.Repeat(value, count).ToArray();

    /// <summary>
    /// Yields the codes in ascending order, which the test of relayed codes relies on. The cast to
    /// byte loses nothing, as the range ends at 255.
    /// </summary>
    public static IEnumerable<byte> AllCodes() =>
        Enumerable.Range(0, 256).Where(c => EventCode.IsClientCode(c) || EventCode.IsServerCode(c)).Select(c => (byte)c);
}
