using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;

namespace Tarnhollow.Client.Match;

// The board and the battle reach the match through their own seats; here are the fields behind those seats.
public sealed partial class PVPManager : IBoardMatch, IBattleMatch
{
    bool IBoardMatch.practiceMode => practiceMode;
    bool IBoardMatch.whosePlayerTurn => whosePlayerTurn;
    bool IBoardMatch.returnFillStatus { get => returnFillStatus; set => returnFillStatus = value; }
    bool IBoardMatch.returnClickedStatus { get => returnClickedStatus; set => returnClickedStatus = value; }
    int IBoardMatch.currentTimer => currentTimer;
    bool IBoardMatch.enablePostPhaseSkill => enablePostPhaseSkill;
    bool IBoardMatch.AnyOwnPipLit => AnyPipLit(playerTurnObject);
    bool IBoardMatch.IsOpponentPipLit(int index) => IsPipLit(opponentTurnObject, index);

    bool IBattleMatch.practiceMode => practiceMode;
    bool IBattleMatch.whosePlayerTurn => whosePlayerTurn;
    bool IBattleMatch.returnFillStatus => returnFillStatus;
    bool IBattleMatch.enablePostPhaseSkill => enablePostPhaseSkill;
    int IBattleMatch.lastRecordedTimerInstance => lastRecordedTimerInstance;
    int IBattleMatch.castsUnderWay { get => castsUnderWay; set => castsUnderWay = value; }
    bool IBattleMatch.animCueFinished => animCueFinished;
    AudioManager? IBattleMatch.thisAudioManager => thisAudioManager;

    // Taken as the instance is claimed, so a seat and the instance are always the same controller.
    void TakeSeats()
    {
        IBoardMatch.Seat.Take(this);
        IBattleMatch.Seat.Take(this);
    }
}
