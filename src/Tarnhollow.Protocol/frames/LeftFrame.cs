namespace Tarnhollow.Protocol.Frames;

/// <summary>The client is out of its room.</summary>
public sealed record LeftFrame : ServerFrame
{
    public override string? Refusal() => null;
}
