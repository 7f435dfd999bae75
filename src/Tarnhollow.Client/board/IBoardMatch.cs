using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>
/// What the board asks of the match it is played in: whose turn it is, the board's own resolving flags, the timer's
/// seconds, and the turn cycle's calls at the board's moments. The match controller takes the seat as it wakes.
/// </summary>
public interface IBoardMatch
{
    /// <summary>The match of each world, once its controller has woken; null in a scene without one.</summary>
    static readonly WorldSeat<IBoardMatch> Seat = new();

    bool practiceMode { get; }
    bool whosePlayerTurn { get; }

    /// <summary>The local player's turn has begun; the board clears it when a move starts resolving.</summary>
    bool justReceivedTurn { get; set; }

    /// <summary>The board is resolving a move: set when it starts filling, cleared when it has settled.</summary>
    bool returnFillStatus { get; set; }

    /// <summary>A tile press of the mover has come from the server; cleared when the board has settled.</summary>
    bool returnClickedStatus { get; set; }

    /// <summary>Seconds left on the running timer.</summary>
    int currentTimer { get; }

    /// <summary>The local player may cast: the skill phase, not the swaps.</summary>
    bool enablePostPhaseSkill { get; }

    /// <summary>Some own move pip is lit: the own turn has moves left.</summary>
    bool AnyOwnPipLit { get; }

    /// <summary>The opponent's move pip <paramref name="index"/> is lit.</summary>
    bool IsOpponentPipLit(int index);

    void SetInteractOverlay(bool enabled);
    void StartTimer(float startupDelay, bool whichSide);
    void RemoveTurnIndicator();
    void PostPhaseSkillCheck(bool self);

    /// <summary>The board-wide skill effects go as a move starts resolving.</summary>
    void HideDisco();
    void HideCloud();
}
