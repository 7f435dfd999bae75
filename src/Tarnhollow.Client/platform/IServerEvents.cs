using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The events the room's plugin sends, one method each, with the payload decoded once where it arrived
/// (<see cref="RealtimeEvents"/>); a payload that does not decode reaches no receiver. A receiver takes the events
/// it handles; the others do nothing.
/// </summary>
public interface IServerEvents
{
    void OnBoardFeed(BoardFeed feed) { }
    void OnPerformSwap(TileSwap swap) { }
    /// <summary>A tile press of the mover, or in swap-turn mode the mover's seconds left: both the board and the match hear it.</summary>
    void OnRemotePress(RemotePress press) { }
    void OnRefillColours(RefillColours refill) { }
    void OnOpponentName(OpponentName opponent) { }
    void OnEnemyTeam(TeamFormation team) { }
    void OnOwnTeamShuffled(OwnTeamShuffle shuffle) { }
    void OnSkillCheckAsked() { }
    void OnSkillPhaseCondition(SkillPhase phase) { }
    void OnTurnHandedOver(TurnOwner turn) { }
    void OnCoinToss(TurnOwner first) { }
    void OnMovesUsedUp() { }
    /// <summary>The result; its outcome may lie past the known ones, which show nothing.</summary>
    void OnResult(MatchResult result) { }
    void OnLostConnection() { }
    void OnEnemyDefeated(CommanderSlot enemy) { }
    void OnOwnDefeated(CommanderSlot own) { }
    void OnTargetMarked(CommanderSlot marked) { }
    void OnTargetCleared(CommanderSlot cleared) { }
    void OnCastReplayed(SkillCast cast) { }
    void OnPlacedCastReplayed(PlacedCast placed) { }
    void OnDraftOpponent(OpponentName opponent) { }
    void OnDraftPickTurn(Instruction instruction) { }
    void OnDraftWait() { }
    void OnOpponentPick(HeroPick pick) { }
    void OnOpponentFormation(TeamFormation team) { }
    void OnOpponentHighlight(CommanderSlot slot) { }
    void OnDigestsDisagree(DigestMismatch mismatch) { }
    /// <summary>The opponent's socket dropped; the room keeps its seat this many seconds.</summary>
    void OnOpponentAway(OpponentAway away) { }
    void OnOpponentBack() { }
}
