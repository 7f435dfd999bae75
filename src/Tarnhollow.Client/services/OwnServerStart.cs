using Tarnhollow.Engine;

namespace Tarnhollow.Client.Services;

/// <summary>
/// The game's own server while it starts (after the first frame): requests made before it answers wait for it,
/// instead of failing and being tried again seconds later.
/// </summary>
public sealed class OwnServerStart
{
    static readonly WorldLocal<OwnServerStart> Local = new(() => new OwnServerStart());

    public static OwnServerStart Of(World world) => Local.Of(world);

    /// <summary>Done once the server answers, another one was found, or it could not start; null when the game hosts none.</summary>
    public Task? ready;
}
