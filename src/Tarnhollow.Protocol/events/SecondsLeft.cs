namespace Tarnhollow.Protocol.Events;

/// <summary>Event 16, and event 52 in swap-turn mode: the mover's seconds left on the turn timer.</summary>
public readonly record struct SecondsLeft(int Seconds)
{
    public object[] ToPayload() => [Seconds];

    public static Decoded<SecondsLeft> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new SecondsLeft(r.Int(0, 0, MatchRules.TurnSeconds, "seconds left")));
    }
}
