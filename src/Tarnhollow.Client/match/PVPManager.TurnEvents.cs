using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The server's turn events; a malformed one is refused with a warning and changes nothing.
public sealed partial class PVPManager
{
    void OnTurnEvent(byte eventCode, object? content)
    {
        if (instance != this) return;
        switch (eventCode)
        {
            // Outside swap-turn mode the same code is a remote tile press, which the board handles.
            case EventCode.RemotePress:
                if (gridRef is not { swapTurnMode: true } || !Accept(RemotePress.Decode(content), eventCode, out var press)) return;
                if (press.SecondsLeft is { } seconds) lastRecordedTimerInstance = seconds;
                else World.Log.Warning($"Match event {eventCode} refused: it needs the seconds left, not a tile");
                break;
            case EventCode.SkillCheckAsked:
                if (Accept(NoPayload.Decode(content), eventCode, out _)) PostPhaseSkillCheck(true);
                break;
            case EventCode.SkillPhaseCondition:
                if (Accept(SkillPhase.Decode(content), eventCode, out var phase)) PostPhase(phase.Condition, -1);
                break;
            case EventCode.TurnHandedOver:
                if (Accept(TurnOwner.Decode(content), eventCode, out var turn)) StartRoutine(NewTurnIndicator(turn.Player));
                break;
            case EventCode.CoinToss:
                if (Accept(TurnOwner.Decode(content), eventCode, out var first)) StartRoutine(CoinTossScreen(first.Player));
                break;
            case EventCode.MovesUsedUp:
                if (!Accept(NoPayload.Decode(content), eventCode, out _)) return;
                // Resolving a board that was never built would leave it resolving for good.
                if (gridRef is { swapTurnMode: true, _gridStarted: false })
                {
                    World.Log.Warning($"Match event {eventCode} refused: the board is not built");
                    return;
                }
                StartRoutine(TurnReceived());
                break;
            case EventCode.LostConnection:
                if (Accept(NoPayload.Decode(content), eventCode, out _)) SimulateDisconnect();
                break;
        }
    }
}
