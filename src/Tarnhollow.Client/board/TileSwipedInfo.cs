/*
 * An immutable, value-compared record of a tile type, colour and count.
 */
namespace Tarnhollow.Client.Board;

public sealed record TileSwipedInfo(GenericTileType gTileType, ColorType colorType, int count);
