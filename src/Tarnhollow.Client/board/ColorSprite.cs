using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>The picture a coloured tile shows for one colour.</summary>
public sealed record ColorSprite(ColorType color, PixelImage sprite);
