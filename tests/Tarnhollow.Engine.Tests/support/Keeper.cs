namespace Tarnhollow.Engine.Tests;

/// <summary>A persistent singleton, claimed the way the game's own singletons are.</summary>
sealed class Keeper : Component
{
    public bool Claimed { get; private set; }

    protected internal override void Awake() => Claimed = Singleton<Keeper>.Claim(this, keepAcrossScenes: true);
}
