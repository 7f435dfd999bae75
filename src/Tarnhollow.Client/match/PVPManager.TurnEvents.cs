using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The server's turn events, decoded where they arrived; a badly timed one is refused with a warning and changes
// nothing.
public sealed partial class PVPManager
{
    // Outside swap-turn mode the same code is a remote tile press, which the board handles.
    public void OnRemotePress(RemotePress press)
    {
        if (instance != this || gridRef is not { swapTurnMode: true }) return;
        if (press.SecondsLeft is { } seconds) lastRecordedTimerInstance = seconds;
        else World.Log.Warning($"Match event {EventCode.RemotePress} refused: it needs the seconds left, not a tile");
    }

    public void OnSkillCheckAsked()
    {
        if (instance == this) PostPhaseSkillCheck(true);
    }

    public void OnSkillPhaseCondition(SkillPhase phase)
    {
        if (instance == this) PostPhase(phase.Condition, -1);
    }

    public void OnTurnHandedOver(TurnOwner turn)
    {
        if (instance == this) StartRoutine(NewTurnIndicator(turn.Player));
    }

    public void OnCoinToss(TurnOwner first)
    {
        if (instance == this) StartRoutine(CoinTossScreen(first.Player));
    }

    public void OnMovesUsedUp()
    {
        if (instance != this) return;
        // Resolving a board that was never built would leave it resolving for good.
        if (gridRef is { swapTurnMode: true, _gridStarted: false })
        {
            World.Log.Warning($"Match event {EventCode.MovesUsedUp} refused: the board is not built");
            return;
        }
        StartRoutine(TurnReceived());
    }

    public void OnLostConnection()
    {
        if (instance == this) SimulateDisconnect();
    }
}
