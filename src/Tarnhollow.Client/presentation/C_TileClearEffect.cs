using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// The bursts shown where tiles are cleared. Tinted bursts are pooled under the board's effect container and never
// destroyed: a burst plays for a second, then goes idle for the next clear of any colour. A clear of ANY
// shows a lightning burst instead for three seconds; those are pooled too, so a chain makes nothing once warm.
public sealed class C_TileClearEffect : C_GameController
{
    const float ColorShiftSeconds = 1f;
    const float LightningSeconds = 3f;

    internal GameObject? _transTileClearEffectContainer;
    internal Dictionary<ColorType, TileClearEffectColorData> _tileClearEffectColorShiftDict = [];
    internal Pool<S_TileClearEffect_ColorShift> _tileClearEffectColorShiftInstances = NewTintedPool();
    readonly Pool<S_TileClearEffect> lightningInstances;

    // Template names of the lightning burst and the tinted burst.
    public string lightningClearEffectPrefab = "";
    public string colorShiftPrefab = "";

    public List<TileClearEffectColorGroup> colorGroupData = [];

    public IReadOnlyList<S_TileClearEffect_ColorShift> Pool => _tileClearEffectColorShiftInstances;

    public C_TileClearEffect() => lightningInstances = new(static e => e.isReady, MakeLightning);

    static Pool<S_TileClearEffect_ColorShift> NewTintedPool() => new(static e => e.isReady);

    public override IEnumerator InitializeController()
    {
        _tileClearEffectColorShiftDict = [];
        foreach (var group in colorGroupData) _tileClearEffectColorShiftDict.TryAdd(group.color, group.colorData);
        _tileClearEffectColorShiftInstances = NewTintedPool();
        yield break;
    }

    public void Initialize(GameObject tileClearEffectContainerTransform) => _transTileClearEffectContainer = tileClearEffectContainerTransform;

    /// <summary>
    /// Fills both pools ahead of play, idle and with their pictures made, so the clears of a match make nothing. A
    /// burst draws its random numbers when it plays, so a filled pool leaves the match's random sequence as it was.
    /// </summary>
    public void Reserve(int tinted, int lightning)
    {
        while (_tileClearEffectColorShiftInstances.Count < tinted && _tileClearEffectColorShiftInstances.Add(MakeTinted(ColorType.ANY)) is { } burst)
            MakeParticles(burst);
        lightningInstances.Reserve(lightning, MakeParticles);
    }

    static void MakeParticles(S_TileClearEffect burst)
    {
        foreach (var child in burst.GameObject.Children)
            child.GetComponent<ParticleBurst>()?.MakeParticles();
    }

    // The first idle pooled burst of any colour, or a new one added to the pool.
    public S_TileClearEffect_ColorShift? GetIdleClearEffectColorShift(ColorType colorType) =>
        _tileClearEffectColorShiftInstances.FirstIdle() ?? _tileClearEffectColorShiftInstances.Add(MakeTinted(colorType));

    S_TileClearEffect_ColorShift? MakeTinted(ColorType colorType)
    {
        if (World.Resources.Instantiate(colorShiftPrefab) is not { } created) return null;
        if (created.GetComponent<S_TileClearEffect_ColorShift>() is not { } burst)
        {
            World.Log.Error($"Template '{colorShiftPrefab}' has no tinted clear burst");
            World.Destroy(created);
            return null;
        }
        burst.colorType = colorType;
        created.SetParent(_transTileClearEffectContainer ?? GameObject);
        return burst;
    }

    public void SpawnTileClearEffectColorShiftAtPos(ColorType color, Vector3 at)
    {
        // 1. The lightning burst.
        if (color == ColorType.ANY)
        {
            if (lightningInstances.Take() is not { } effect) return;
            effect.GameObject.Position = at;
            effect.SetTileClearEffectState(true);
            StartRoutine(DestroyEffectAfterDone(effect));
            return;
        }

        // 2. A pooled burst, tinted for the colour, back to the pool after a second.
        if (!_tileClearEffectColorShiftDict.TryGetValue(color, out var data))
        {
            World.Log.Error($"No clear burst tint is configured for {color}");
            return;
        }
        if (GetIdleClearEffectColorShift(color) is not { } burst) return;
        burst.colorType = color;
        burst.GameObject.Position = at;
        burst.SetColorTo(data);
        burst.SetTileClearEffectState(true);
        StartRoutine(WaitEffectDone(burst));
    }

    public IEnumerator WaitEffectDone(S_TileClearEffect instance) => instance.HideAfter(ColorShiftSeconds);

    S_TileClearEffect? MakeLightning()
    {
        if (World.Resources.Instantiate(lightningClearEffectPrefab) is not { } lightning) return null;
        if (lightning.GetComponent<S_TileClearEffect>() is not { } made)
        {
            World.Log.Error($"Template '{lightningClearEffectPrefab}' has no clear burst");
            World.Destroy(lightning);
            return null;
        }
        return made;
    }

    /// <summary>Ends a lightning burst after its three seconds: it goes idle, hidden, for the next chain.</summary>
    public IEnumerator DestroyEffectAfterDone(S_TileClearEffect instance) => instance.HideAfter(LightningSeconds);
}
