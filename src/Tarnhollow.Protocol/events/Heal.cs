/*
 * Converts one commander's heal to and from its two-element event payload.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 37: one healed own commander and the amount.</summary>
public readonly record struct Heal(int Amount, int Slot)
{
    /// <summary>
    /// The amount goes first, the reverse of DamageReport, which leads with the slot.
    /// </summary>
    public object[] ToPayload() => [Amount, Slot];

    public static Decoded<Heal> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var amount = r.Int(0, "heal amount");
        var slot = r.Slot(1, "slot");
        return r.Result(new Heal(amount, slot));
    }
}
