using Tarnhollow.Engine;

namespace Tarnhollow.Client.Menu;

/// <summary>What the host tells the menu: why the room service cannot be reached, and a mode to start at once.</summary>
public sealed class OnlineStatus
{
    static readonly WorldLocal<OnlineStatus> Local = new(() => new OnlineStatus());

    public static OnlineStatus Of(World world) => Local.Of(world);

    /// <summary>Why the room service cannot be reached (the embedded server did not start), or null.</summary>
    public string? problem;

    /// <summary>A mode the menu starts by itself at its next connection, then forgets; null for none.</summary>
    public MenuLaunch? launch;
}
