namespace Tarnhollow.Engine;

/// <summary>
/// The one rule for class-wide instances: the first copy to wake becomes the instance (and, when asked, is kept
/// across scene loads); a later copy destroys its own object. The instance reads as null once it is destroyed.
/// </summary>
public static class Singleton<T> where T : Component
{
    static T? holder;

    public static T? instance => holder is { IsDestroyed: false } h && !h.World.IsDisposed ? h : null;

    /// <summary>Returns true when <paramref name="candidate"/> became the instance; otherwise destroys its object.</summary>
    public static bool Claim(T candidate, bool keepAcrossScenes)
    {
        if (instance is { } existing && existing != candidate)
        {
            candidate.World.Scene.Destroy(candidate.GameObject);
            return false;
        }
        holder = candidate;
        if (keepAcrossScenes) candidate.World.Scene.DontDestroyOnLoad(candidate.GameObject);
        return true;
    }
}
