namespace Tarnhollow.Protocol.Events;

/// <summary>Event 121: the plugin found the two clients' digests of that moment different; each client logs its own state of it.</summary>
public readonly record struct DigestMismatch(int Turn, int Moment)
{
    public object[] ToPayload() => [Turn, Moment];

    public static Decoded<DigestMismatch> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var turn = r.Int(0, 1, int.MaxValue, "turn");
        var moment = r.Int(1, TurnDigest.HandOver, TurnDigest.AtResult, "moment");
        return r.Result(new DigestMismatch(turn, moment));
    }
}
