using System.Collections;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>A hit effect that sounds once and removes itself.</summary>
public sealed class S_SelfDestruct : Component
{
    public const float Lifetime = 1.2f;

    public AudioClip? ExplosiveSound;

    protected override void Start()
    {
        AudioManager.instance?.PlaySoundOneShot(ExplosiveSound, AudioCategory.SFXGameplay);
        StartRoutine(RemoveLater());
    }

    IEnumerator RemoveLater()
    {
        yield return Wait.Seconds(Lifetime);
        World.Destroy(GameObject);
    }
}
