namespace Tarnhollow.Protocol.Events;

/// <summary>A decoded payload, or the reason it was refused. Decoding never throws.</summary>
public readonly record struct Decoded<T>(T Value, string? Refusal) where T : struct
{
    public bool IsRefused => Refusal is not null;

    public static Decoded<T> Accepted(T value) => new(value, null);
    public static Decoded<T> Refused(string reason) => new(default, reason);
}
