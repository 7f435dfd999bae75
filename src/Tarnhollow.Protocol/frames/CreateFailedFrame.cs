namespace Tarnhollow.Protocol.Frames;

/// <summary>The room was not created, and why (a name in use, for one).</summary>
public sealed record CreateFailedFrame(string Reason) : ServerFrame
{
    public override string? Refusal() => FrameRules.Text("reason", Reason, 0, FrameRules.ReasonLength);
}
