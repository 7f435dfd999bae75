namespace Tarnhollow.Protocol.Frames;

/// <summary>No open room had the expected properties.</summary>
public sealed record JoinRandomFailedFrame : ServerFrame
{
    public override string? Refusal() => null;
}
