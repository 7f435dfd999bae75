using System.Numerics;

namespace Tarnhollow.Client.Board;

/// <summary>A cleared tile's colour and cell (x, y) — cell numbers, not a world position.</summary>
public readonly record struct TileClearInfo(ColorType color, Vector2 pos);
