using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Frames;

/// <summary>An event from a member to its room's plugin.</summary>
public sealed record RaiseFrame(int Code, [property: JsonConverter(typeof(PayloadJsonConverter))] object[]? Data = null) : ClientFrame
{
    public override string? Refusal() => FrameRules.Range("code", Code, 0, Events.EventCode.RaiseLimit - 1);
}
