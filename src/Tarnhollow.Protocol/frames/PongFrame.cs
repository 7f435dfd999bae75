namespace Tarnhollow.Protocol.Frames;

/// <summary>The answer to ping, with its number.</summary>
public sealed record PongFrame(int T) : ServerFrame
{
    public override string? Refusal() => null;
}
