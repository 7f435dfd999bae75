namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 52: two integers are the mover's tile press (outside swap-turn mode), one integer the mover's seconds left
/// (in swap-turn mode). The receiver knows its mode and takes the form it expects.
/// </summary>
public readonly record struct RemotePress(Cell? Press, int? SecondsLeft)
{
    public static RemotePress Tile(Cell press) => new(press, null);
    public static RemotePress Seconds(int secondsLeft) => new(null, secondsLeft);

    public object[] ToPayload() => Press is { } p ? [p.X, p.Y] : [SecondsLeft ?? 0];

    public static Decoded<RemotePress> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1, 2);
        if (r.Failed || r.Count == 2) return r.Result(Tile(r.Cell(0)));
        return r.Result(Seconds(r.Int(0, 0, MatchRules.TurnSeconds, "seconds left")));
    }
}
