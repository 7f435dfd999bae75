namespace Tarnhollow.Engine;

/// <summary>A picture of a drawn frame: its pixels, to show, and the same picture encoded as PNG, to send.</summary>
public sealed record CapturedFrame(PixelImage Image, byte[] Png);
