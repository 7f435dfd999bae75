/*
 * Carries a plugin event to a client, refusing codes outside 50 to 255; data may be left out.
 */
using System.Text.Json.Serialization;

namespace Tarnhollow.Protocol.Frames;

/// <summary>An event from the room's plugin.</summary>
public sealed record EventFrame(int Code, [property: JsonConverter(typeof(PayloadJsonConverter))] object[]? Data = null) : ServerFrame
{
    public const int LeastCode = 50;

    public override string? Refusal() => FrameRules.Range("code", Code, LeastCode, byte.MaxValue);
}
