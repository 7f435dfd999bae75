/*
 * Fixes the one-byte codes that tell match events apart, and the small integers that some payloads
 * carry. Outgoing events use codes of 50 and up; the lower ones are for events that come in. The
 * numbers are a contract with the clients, so changing one here alone breaks the exchange.
 */
namespace Tarnhollow.Server.Match;

/// <summary>The match event codes the plugin reads and writes.</summary>
public static class MatchCodes
{
    /// <summary>
    /// No two codes are equal, and a new one must keep it so; 21 to 29, 39 and 41 are among the
    /// numbers not taken.
    /// </summary>
    public const byte ColourReport = 13;
    public const byte OwnTeam = 14;
    public const byte SwapRequest = 15;
    public const byte SecondsLeft = 16;
    public const byte SwapDone = 17;
    public const byte TimerOver = 18;
    public const byte SkillAnswer = 19;
    public const byte BoardSettled = 20;
    public const byte EnemyShuffled = 30;
    public const byte TargetMarked = 31;
    public const byte TargetRemoved = 32;
    public const byte DamageReport = 33;
    public const byte SkillCast = 34;
    public const byte TileSkillCast = 35;
    public const byte HealAll = 36;
    public const byte HealOne = 37;
    public const byte TeamDown = 38;
    public const byte DraftOpening = 40;
    public const byte DraftScreenReady = 42;
    public const byte DraftPick = 43;
    public const byte DraftTeam = 44;
    public const byte Formation = 45;
    public const byte DraftCleared = 46;

    /// <summary>
    /// Outgoing codes start here, the draft's own from 100; all must fit a byte, so 255 is the
    /// ceiling.
    /// </summary>
    public const byte BoardFeed = 50;
    public const byte PerformSwap = 51;
    public const byte RemotePress = 52;
    public const byte RefillColours = 53;
    public const byte OpponentName = 54;
    public const byte EnemyTeam = 55;
    public const byte OwnTeamShuffled = 56;
    public const byte CheckSkills = 57;
    public const byte SkillPhase = 58;
    public const byte NextTurn = 59;
    public const byte CoinToss = 61;
    public const byte ResolveNow = 62;
    public const byte Result = 65;
    public const byte EnemyDefeated = 69;
    public const byte OwnDefeated = 70;
    public const byte OwnMarked = 71;
    public const byte OwnUnmarked = 72;
    public const byte EnemyCast = 73;
    public const byte EnemyTileCast = 74;
    public const byte DraftOpponent = 100;
    public const byte DraftYourPick = 101;
    public const byte DraftWait = 102;
    public const byte DraftOpponentPick = 104;
    public const byte DraftOpponentFormation = 105;
    public const byte DraftHighlight = 106;

    // Payload values with a meaning of their own.
    public const int TurnTimedOut = 1;
    /// <summary>
    /// These values are unique only within their group: 2 is also SkipPhase, PhaseEnd, OpponentLeft
    /// and OwnTeamDown, so a number means something only together with the event that carries it.
    /// </summary>
    public const int TurnTimedOutMidMove = 2;
    public const int SkillPhaseOver = 3;
    public const int NoSkill = 0;
    public const int HasSkill = 1;
    public const int SkipPhase = 2;
    public const int PhaseOpponent = 0;
    public const int PhaseOwn = 1;
    public const int PhaseEnd = 2;
    public const int Lost = 0;
    public const int Won = 1;
    public const int OpponentLeft = 2;
    public const int EnemyTeamDown = 1;
    public const int OwnTeamDown = 2;
}
