namespace Tarnhollow.Protocol.Events;

/// <summary>
/// One slot, 0 to 4: events 31 and 32 (an enemy slot marked or unmarked), 69 to 72 (a commander defeated, a mark
/// shown or removed) and 106 (the opponent's highlighted draft slot).
/// </summary>
public readonly record struct CommanderSlot(int Slot)
{
    public object[] ToPayload() => [Slot];

    public static Decoded<CommanderSlot> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 1);
        return r.Result(new CommanderSlot(r.Slot(0, "slot")));
    }
}
