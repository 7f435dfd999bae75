using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// A hit effect that sounds each time it is switched on and goes away after its lifetime: destroyed when made for one
/// use, hidden for the next hit when it belongs to the damage manager's pool.
/// </summary>
public sealed class S_SelfDestruct : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_SelfDestruct()
    {
        removeLater = new TickRoutine(Remove);
    }

    public const float Lifetime = 1.2f;

    public AudioClip? ExplosiveSound;

    /// <summary>Kept for reuse: hidden at the end instead of destroyed.</summary>
    public bool pooled;

    readonly TickRoutine removeLater;

    protected override void OnEnable()
    {
        AudioManager.instance?.PlaySoundOneShot(ExplosiveSound, AudioCategory.SFXGameplay);
        StartRoutine(removeLater.Restart(Lifetime));
    }

    bool Remove()
    {
        if (pooled) GameObject.SetActive(false);
        else World.Destroy(GameObject);
        return false;
    }
}
