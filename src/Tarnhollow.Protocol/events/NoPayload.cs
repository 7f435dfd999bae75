namespace Tarnhollow.Protocol.Events;

/// <summary>The payload of events that carry none (17, 20, 42, 46, 57, 62, 66, 102): absent or an empty array.</summary>
public readonly record struct NoPayload
{
    public static Decoded<NoPayload> Decode(object? content) => PayloadReader.Of(content, 0).Result(default(NoPayload));
}
