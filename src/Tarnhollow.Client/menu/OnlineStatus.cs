using Tarnhollow.Engine;

namespace Tarnhollow.Client.Menu;

/// <summary>What the host knows about the room service that the menu should say: one line when it cannot be reached.</summary>
public sealed class OnlineStatus
{
    static readonly WorldLocal<OnlineStatus> Local = new(() => new OnlineStatus());

    public static OnlineStatus Of(World world) => Local.Of(world);

    /// <summary>Why the room service cannot be reached (the embedded server did not start), or null.</summary>
    public string? problem;
}
