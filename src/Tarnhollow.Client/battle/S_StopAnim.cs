using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>Lets an effect remove itself, and another object with it, when its animation says so.</summary>
public sealed class S_StopAnim : Component
{
    public GameObject? target;
    public bool destroyOnEnabled;

    protected override void Start()
    {
        if (destroyOnEnabled) DestroySelf();
    }

    public void DestroySelf()
    {
        if (target != null) World.Destroy(target);
        World.Destroy(GameObject);
    }
}
