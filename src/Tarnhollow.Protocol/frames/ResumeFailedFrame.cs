namespace Tarnhollow.Protocol.Frames;

/// <summary>The seat was not given back, and why (an unknown or spent token, a window past, another session).</summary>
public sealed record ResumeFailedFrame(string Reason) : ServerFrame
{
    public override string? Refusal() => FrameRules.Text("reason", Reason, 0, FrameRules.ReasonLength);
}
