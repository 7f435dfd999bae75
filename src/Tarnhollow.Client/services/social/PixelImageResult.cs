using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>A picture fetched from a service: its pixels and the bytes it came as.</summary>
public sealed record PixelImageResult(PixelImage Image, byte[] Encoded);
