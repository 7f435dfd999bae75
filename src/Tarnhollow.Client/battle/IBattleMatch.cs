using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// What the heroes, units and shots ask of the match they fight in: whose turn it is and whether casting is open,
/// the two teams and their slots, and the match's calls at a hit, a cast and a defeat. The match controller takes
/// the seat as it wakes.
/// </summary>
public interface IBattleMatch
{
    /// <summary>The match of each world, once its controller has woken; null in a scene without one.</summary>
    static readonly WorldSeat<IBattleMatch> Seat = new();

    // The turn.
    bool practiceMode { get; }
    bool whosePlayerTurn { get; }
    bool returnFillStatus { get; }
    bool enablePostPhaseSkill { get; }
    bool turnCycleStopped { get; }

    /// <summary>The practice bot charges its heroes and casts.</summary>
    bool BotCasts { get; }

    /// <summary>The mover's seconds left at its last swap, which scale its hits.</summary>
    int lastRecordedTimerInstance { get; }

    /// <summary>Casts, placements and skill shots begun and not yet landed.</summary>
    int castsUnderWay { get; set; }

    /// <summary>The feedback banner has finished.</summary>
    bool animCueFinished { get; }

    AudioManager? thisAudioManager { get; }

    // The teams.
    S_Commander[] ReturnPlayerCommander(bool checkRemaining);
    S_Commander[] ReturnEnemyList(bool checkRemaining);
    int ReturnCollidedCommander(S_Commander specifiedCommander);
    int ReturnCommanderCasting(S_Commander specifiedCommander);
    int ReturnCommanderColorMatch(Board.ColorType thisColor);
    bool TargetCheck();
    int ReturnTargetedEnemy();
    int ReturnMarkedLocation();
    void UpdateLanesOccupiedPlayer();
    void UpdateLanesOccupiedEnemy();
    void ReInitCommanderPosition(bool _playerControlled, int[]? _relativeIds, int[]? _commanderHealth);

    // The match's moments.
    void SkipPostPhase(bool hardpass);
    void StopCasting();
    void CheckEndGame();
    void CheckEndPracticeMode();
    void CueFeedback(string _upperText, string _lowerText, Colour _colour, float _duration);
    void StartCloudTransparencyCycle(bool translucent);
    void StartDiscoCycle();
    void CycleWarningSymbol();
}
