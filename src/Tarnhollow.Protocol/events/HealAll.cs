namespace Tarnhollow.Protocol.Events;

/// <summary>Event 36: the amount of a heal-all skill.</summary>
public readonly record struct HealAll(int Amount)
{
    public object[] ToPayload() => [Amount];

    public static Decoded<HealAll> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new HealAll(r.Int(0, "heal amount")));
    }
}
