namespace Tarnhollow.Protocol.Events;

/// <summary>Event 38: a whole team is at 0 health or below.</summary>
public readonly record struct TeamDown(int Side)
{
    public const int EnemyTeam = 1;
    public const int OwnTeam = 2;

    public object[] ToPayload() => [Side];

    public static Decoded<TeamDown> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new TeamDown(r.Int(0, EnemyTeam, OwnTeam, "side")));
    }
}
