namespace Tarnhollow.Protocol.Frames;

/// <summary>Asks for a pong carrying the same number.</summary>
public sealed record PingFrame(int T) : ClientFrame
{
    public override string? Refusal() => null;
}
