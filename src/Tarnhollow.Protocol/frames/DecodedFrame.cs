namespace Tarnhollow.Protocol.Frames;

/// <summary>A frame read from the wire, or the reason it was refused (fit for an error frame). Decoding never throws.</summary>
public readonly record struct DecodedFrame<T>(T? Frame, string? Refusal) where T : Frame
{
    public bool IsRefused => Refusal is not null;
}
