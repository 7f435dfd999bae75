using Tarnhollow.Engine;

namespace Tarnhollow.Client.Board;

/// <summary>The template the board makes tiles of one kind from.</summary>
public sealed record TilePrefab(TileType type, Func<World, GameObject?, GameObject> template);
