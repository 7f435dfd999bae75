namespace Tarnhollow.Engine;

/// <summary>
/// The one rule for class-wide instances: the first copy to wake becomes the instance of its world (and, when
/// asked, is kept across scene loads); a later copy in the same world destroys its own object. The instance
/// resolves within <see cref="World.Current"/>, so every world in a process has its own; it reads as null once
/// destroyed, and on a thread with no current world.
/// </summary>
public static class Singleton<T> where T : Component
{
    static readonly int slot = SingletonTable.NextSlot();

    public static T? instance => World.Current is { IsDisposed: false } world ? Of(world) : null;

    /// <summary>The instance of a given world, whichever world is current.</summary>
    public static T? Of(World world) => world.Singletons[slot] is T { IsDestroyed: false } h ? h : null;

    /// <summary>Returns true when <paramref name="candidate"/> became the instance of its world; otherwise destroys its object.</summary>
    public static bool Claim(T candidate, bool keepAcrossScenes)
    {
        var world = candidate.World;
        if (Of(world) is { } existing && existing != candidate)
        {
            world.Scene.Destroy(candidate.GameObject);
            return false;
        }
        world.Singletons[slot] = candidate;
        if (keepAcrossScenes) world.Scene.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
