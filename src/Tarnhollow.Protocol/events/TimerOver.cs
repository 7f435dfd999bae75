namespace Tarnhollow.Protocol.Events;

/// <summary>Event 18: a turn timer ran out, or the skill phase is over.</summary>
public readonly record struct TimerOver(int Reason)
{
    public const int TurnTimedOut = 1;
    /// <summary>The turn timer ran out while a tile press was received or the board was resolving.</summary>
    public const int TurnTimedOutMidMove = 2;
    public const int SkillPhaseOver = 3;

    public object[] ToPayload() => [Reason];

    public static Decoded<TimerOver> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new TimerOver(r.Int(0, TurnTimedOut, SkillPhaseOver, "reason")));
    }
}
