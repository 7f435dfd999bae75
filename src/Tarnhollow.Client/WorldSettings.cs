using Tarnhollow.Client.Board;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client;

/// <summary>
/// One world's settings: its backends' roots, its sign-in settings and its tiles' motion. Each world has its own,
/// filled from the environment as it first asks and pointed at its server at boot, so two worlds in one process
/// (tests side by side, the lone-search bots beside the player's game) never see each other's.
/// </summary>
public sealed class WorldSettings
{
    static readonly WorldLocal<WorldSettings> Local = new(() => new WorldSettings());

    public static WorldSettings Of(World world) => Local.Of(world);

    public BackendRoots Backends { get; } = new();

    public LoginSettings Login { get; } = new();

    public TileMotionSettings Tiles { get; } = new();

    /// <summary>The backends, identity provider and token endpoint of the server the game plays on, where no variable names others.</summary>
    public void DefaultTo(string serverRoot)
    {
        Backends.DefaultTo(serverRoot);
        Login.DefaultTo(serverRoot);
    }
}
