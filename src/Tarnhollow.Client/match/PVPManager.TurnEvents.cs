namespace Tarnhollow.Client.Match;

// The server's turn events; a malformed one is refused with a warning and changes nothing.
public sealed partial class PVPManager
{
    public const byte SecondsLeftReceived = 52;
    public const byte SkillCheckAsked = 57;
    public const byte SkillPhaseCondition = 58;
    public const byte TurnHandedOver = 59;
    public const byte CoinToss = 61;
    public const byte MovesUsedUp = 62;
    public const byte ConnectionDropped = 66;

    void OnTurnEvent(byte eventCode, object? content)
    {
        if (eventCode is not (SecondsLeftReceived or SkillCheckAsked or SkillPhaseCondition or TurnHandedOver or CoinToss or MovesUsedUp
            or ConnectionDropped) || instance != this) return;
        if (content is not (null or object[]))
        {
            World.Log.Warning($"Match event {eventCode} refused: its payload is not an array");
            return;
        }
        var payload = content as object[];
        switch (eventCode)
        {
            // Outside swap-turn mode the same code is a remote tile press, which the board handles.
            case SecondsLeftReceived:
                if (gridRef is not { swapTurnMode: true }) return;
                if (Int(payload, eventCode) is { } seconds) lastRecordedTimerInstance = seconds;
                break;
            case SkillCheckAsked:
                PostPhaseSkillCheck(true);
                break;
            case SkillPhaseCondition:
                if (Int(payload, eventCode) is { } condition) PostPhase(condition, -1);
                break;
            case TurnHandedOver:
                if (Side(payload, eventCode) is { } side) StartRoutine(NewTurnIndicator(side));
                break;
            case CoinToss:
                if (Side(payload, eventCode) is { } first) StartRoutine(CoinTossScreen(first));
                break;
            case MovesUsedUp:
                StartRoutine(TurnReceived());
                break;
            case ConnectionDropped:
                SimulateDisconnect();
                break;
        }
    }

    int? Int(object[]? payload, byte code)
    {
        if (payload is [int value, ..]) return value;
        World.Log.Warning($"Match event {code} refused: element 0 is missing or not an integer");
        return null;
    }

    int? Side(object[]? payload, byte code)
    {
        if (Int(payload, code) is not { } side) return null;
        if (side is 0 or 1) return side;
        World.Log.Warning($"Match event {code} refused: {side} is neither side");
        return null;
    }
}
