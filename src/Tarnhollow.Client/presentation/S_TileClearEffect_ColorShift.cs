namespace Tarnhollow.Client.Presentation;

// The tinted, pooled clear burst: shards from the base emitter and rays from the child emitter.
public sealed class S_TileClearEffect_ColorShift : S_TileClearEffect
{
    public ParticleBurst baseParticleSystem = null!;
    public ParticleBurst childParticleSystem = null!;

    public void SetColorTo(TileClearEffectColorData data)
    {
        baseParticleSystem.startColor = World.Random.Range(0, 2) == 0
            ? data.baseParticleRandomColorSetOne
            : data.baseParticleRandomColorSetTwo;
        childParticleSystem.startColor = data.childRayColor;
    }
}
