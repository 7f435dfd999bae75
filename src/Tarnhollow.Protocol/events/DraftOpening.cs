namespace Tarnhollow.Protocol.Events;

/// <summary>Event 40: the player's name (cut to 32 characters) as the draft opens (the second element is always 1).</summary>
public readonly record struct DraftOpening(string PlayerName)
{
    public object[] ToPayload() => [MatchRules.FitPlayerName(PlayerName), 1];

    public static Decoded<DraftOpening> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var name = r.Text(0, MatchRules.PlayerNameLength, "player name");
        r.Int(1, 1, 1, "marker");
        return r.Result(new DraftOpening(name));
    }
}
