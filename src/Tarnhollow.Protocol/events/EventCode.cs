namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Every code of the match events: clients send 13 to 46, the room's plugin sends 50 to 106; beside them, the turn
/// digest (120, client to plugin) and its mismatch (121, plugin to client), which older clients ignore.
/// </summary>
public static class EventCode
{
    public const byte ColourReport = 13;
    public const byte OwnTeam = 14;
    public const byte SwapRequest = 15;
    public const byte SecondsLeft = 16;
    public const byte SwapDone = 17;
    public const byte TimerOver = 18;
    public const byte SkillAnswer = 19;
    public const byte BoardSettled = 20;
    public const byte EnemyShuffled = 30;
    public const byte TargetChosen = 31;
    public const byte TargetRemoved = 32;
    public const byte Damage = 33;
    public const byte Cast = 34;
    public const byte PlacedCast = 35;
    public const byte HealAll = 36;
    public const byte Heal = 37;
    public const byte TeamDown = 38;
    public const byte DraftOpening = 40;
    public const byte DraftScreenReady = 42;
    public const byte DraftPick = 43;
    public const byte DraftTeam = 44;
    public const byte Formation = 45;
    public const byte DraftCleared = 46;
    /// <summary>A client's digest of the agreed state at a hand-over or at the result.</summary>
    public const byte TurnDigest = 120;

    public const byte BoardFeed = 50;
    public const byte PerformSwap = 51;
    /// <summary>A tile press of the mover outside swap-turn mode, the mover's seconds left in it.</summary>
    public const byte RemotePress = 52;
    public const byte RefillColours = 53;
    public const byte OpponentName = 54;
    public const byte EnemyTeam = 55;
    public const byte OwnTeamShuffled = 56;
    public const byte SkillCheckAsked = 57;
    public const byte SkillPhaseCondition = 58;
    public const byte TurnHandedOver = 59;
    public const byte CoinToss = 61;
    public const byte MovesUsedUp = 62;
    public const byte Result = 65;
    public const byte LostConnection = 66;
    public const byte EnemyDefeated = 69;
    public const byte OwnDefeated = 70;
    public const byte TargetMarked = 71;
    public const byte TargetCleared = 72;
    public const byte CastReplayed = 73;
    public const byte PlacedCastReplayed = 74;
    public const byte DraftOpponent = 100;
    public const byte DraftPickTurn = 101;
    public const byte DraftWait = 102;
    public const byte OpponentPick = 104;
    public const byte OpponentFormation = 105;
    public const byte OpponentHighlight = 106;
    /// <summary>The two digests of one moment differ: each client logs its state of it.</summary>
    public const byte DigestsDisagree = 121;
    /// <summary>The room's word that the opponent's socket dropped: it keeps the seat for the seconds given.</summary>
    public const byte OpponentAway = 122;
    /// <summary>The opponent who was away has resumed its seat.</summary>
    public const byte OpponentBack = 123;

    /// <summary>Codes a client may raise go below this.</summary>
    public const int RaiseLimit = 200;

    public static bool IsClientCode(int code) => code is
        ColourReport or OwnTeam or SwapRequest or SecondsLeft or SwapDone or TimerOver or SkillAnswer or BoardSettled
        or EnemyShuffled or TargetChosen or TargetRemoved or Damage or Cast or PlacedCast or HealAll or Heal or TeamDown
        or DraftOpening or DraftScreenReady or DraftPick or DraftTeam or Formation or DraftCleared or TurnDigest;

    public static bool IsServerCode(int code) => code is
        BoardFeed or PerformSwap or RemotePress or RefillColours or OpponentName or EnemyTeam or OwnTeamShuffled
        or SkillCheckAsked or SkillPhaseCondition or TurnHandedOver or CoinToss or MovesUsedUp or Result or LostConnection
        or EnemyDefeated or OwnDefeated or TargetMarked or TargetCleared or CastReplayed or PlacedCastReplayed
        or DraftOpponent or DraftPickTurn or DraftWait or OpponentPick or OpponentFormation or OpponentHighlight
        or DigestsDisagree or OpponentAway or OpponentBack;

    /// <summary>
    /// The code under which a client's event reaches the other member, its slots then read from that member's side;
    /// 0 for events that are not passed on as they are (the plugin builds 55, 56 and 105 from what it was told).
    /// </summary>
    public static byte RelayedAs(byte clientCode) => clientCode switch
    {
        TargetChosen => TargetMarked,
        TargetRemoved => TargetCleared,
        Cast => CastReplayed,
        PlacedCast => PlacedCastReplayed,
        DraftPick => OpponentPick,
        _ => 0,
    };
}
