namespace Tarnhollow.Protocol.Frames;

/// <summary>A frame was refused, and why; it had no other effect.</summary>
public sealed record ErrorFrame(string Reason) : ServerFrame
{
    public override string? Refusal() => FrameRules.Text("reason", Reason, 0, FrameRules.ReasonLength);
}
