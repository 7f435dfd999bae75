/*
 * Holds a reference to the tally, so later changes to it show here.
 */
namespace Tarnhollow.Client.Board;

public sealed record ClearedTilesInfo(ClearedTiles clearedTiles);
