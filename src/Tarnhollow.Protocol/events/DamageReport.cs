namespace Tarnhollow.Protocol.Events;

/// <summary>Event 33: a hit, a riposte or a poison tick, with the slot it names and the damage.</summary>
public readonly record struct DamageReport(int Slot, int Damage)
{
    public object[] ToPayload() => [Slot, Damage];

    public static Decoded<DamageReport> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var slot = r.Slot(0, "slot");
        var damage = r.Int(1, "damage");
        return r.Result(new DamageReport(slot, damage));
    }
}
