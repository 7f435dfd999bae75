namespace Tarnhollow.Protocol.Events;

/// <summary>Events 54 (quick play) and 100 (draft): the opponent's name (cut to 32 characters).</summary>
public readonly record struct OpponentName(string Name)
{
    public object[] ToPayload() => [MatchRules.FitPlayerName(Name)];

    public static Decoded<OpponentName> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new OpponentName(r.Text(0, MatchRules.PlayerNameLength, "opponent name")));
    }
}
