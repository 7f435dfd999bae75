using Tarnhollow.Client.Board;

namespace Tarnhollow.Client.Presentation;

// One configured entry of the clear burst tints.
public sealed record TileClearEffectColorGroup(ColorType color, TileClearEffectColorData colorData);
