namespace Tarnhollow.Protocol.Frames;

/// <summary>Joins a random room that has every expected property with exactly that value.</summary>
public sealed record JoinRandomFrame(Dictionary<string, string> Expected) : ClientFrame
{
    public override string? Refusal() => FrameRules.Properties("expected", Expected);
}
