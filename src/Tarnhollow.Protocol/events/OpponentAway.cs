namespace Tarnhollow.Protocol.Events;

/// <summary>Event 122: the opponent's socket dropped, and the room keeps its seat this many more seconds.</summary>
public readonly record struct OpponentAway(int Seconds)
{
    /// <summary>The longest window a room may keep a seat for.</summary>
    public const int MaxSeconds = 3600;

    public object[] ToPayload() => [Seconds];

    public static Decoded<OpponentAway> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new OpponentAway(r.Int(0, 0, MaxSeconds, "seconds left")));
    }
}
