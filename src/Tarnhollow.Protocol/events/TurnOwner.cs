namespace Tarnhollow.Protocol.Events;

/// <summary>Events 59 (the turn is handed over) and 61 (the coin toss): 1 the receiver, 0 its opponent.</summary>
public readonly record struct TurnOwner(int Player)
{
    public const int Opponent = 0;
    public const int Local = 1;

    public bool IsLocal => Player == Local;

    public object[] ToPayload() => [Player];

    public static Decoded<TurnOwner> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new TurnOwner(r.Int(0, Opponent, Local, "player")));
    }
}
