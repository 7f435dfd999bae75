namespace Tarnhollow.Protocol.Events;

/// <summary>Event 43 (the local player placed a hero), replayed as 104: a slot and a hero ID.</summary>
public readonly record struct HeroPick(int Slot, int HeroId)
{
    public object[] ToPayload() => [Slot, HeroId];

    public static Decoded<HeroPick> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var slot = r.Slot(0, "slot");
        var hero = r.Int(1, "hero ID");
        return r.Result(new HeroPick(slot, hero));
    }
}
