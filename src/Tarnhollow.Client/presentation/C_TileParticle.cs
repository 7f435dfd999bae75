/*
 * Flies coloured particles from one point to another, reusing idle ones. Loading, run at start and
 * again on reconnect, maps each colour to its template and starts an empty pool. A spawn then asks
 * for an idle particle of its colour, falls back to that map to build one, and runs the flight as
 * a routine on this controller. Set the container before the first spawn, or new particles hang
 * under the controller's own object.
 */
using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// The pool of flying particles. Templates come from the packaged folder "Battle/FX/TileParticles/", one per colour
// named after it; particles are made on demand under the container and never destroyed.
public sealed class C_TileParticle : C_GameController
{
    public const string TileParticleFolder = "Battle/FX/TileParticles/";

    internal GameObject? _transTileParticleContainer;
    internal Pool<S_TileParticle> _tileParticleInstances = NewPool();
    internal Dictionary<ColorType, string> _tileParticleDict = [];

    public IReadOnlyList<S_TileParticle> Pool => _tileParticleInstances;

    public override IEnumerator InitializeController()
    {
        LoadParticleTemplates();
        yield break;
    }

    public override IEnumerator ReconnectController()
    {
        LoadParticleTemplates();
        yield break;
    }

    public void Initialize(GameObject tileParticleContainerTransform) => _transTileParticleContainer = tileParticleContainerTransform;

    /// <summary>
    /// Replaces the pool as well as the map, so particles made before a reconnect are not handed
    /// out again.
    /// </summary>
    void LoadParticleTemplates()
    {
        _tileParticleDict = [];
        foreach (var color in Enum.GetValues<ColorType>())
        {
            // The enum name completes the path, so ANY looks for "Battle/FX/TileParticles/ANY"; a
            // colour without a template stays out of the map.
            var name = TileParticleFolder + color;
            if (World.Resources.HasTemplate(name)) _tileParticleDict.TryAdd(color, name);
        }
        _tileParticleInstances = NewPool();
    }

    static Pool<S_TileParticle> NewPool() => new(static p => p.isReady);

    // An idle particle of that colour, or a new one from the colour's template; none when it has no template.
    public S_TileParticle? GetIdleParticle(ColorType colorType)
    {
        // Colour must match because the look comes from the template and is not changed on reuse.
        if (_tileParticleInstances.FirstIdle(colorType, static (p, c) => p.colorType == c) is { } idle) return idle;

        if (!_tileParticleDict.TryGetValue(colorType, out var template))
        {
            World.Log.Error($"No tile particle template for {colorType}");
            return null;
        }
        if (World.Resources.Instantiate(template) is not { } created) return null;
        if (created.GetComponent<S_TileParticle>() is not { } made)
        {
            World.Log.Error($"Template '{template}' has no tile particle");
            World.Destroy(created);
            return null;
        }
        // Later lookups match on this value, so it is set before the particle joins the pool.
        made.colorType = colorType;
        created.SetParent(_transTileParticleContainer ?? GameObject);
        return _tileParticleInstances.Add(made);
    }

    /// <summary>
    /// If no particle can be had, no flight starts and onFlightEnd is not called.
    /// </summary>
    public void SpawnTileParticleToEnergy(ColorType color, Vector3 from, Vector3 to, int count, Action<int>? onFlightEnd)
    {
        if (GetIdleParticle(color) is { } particle) StartRoutine(particle.FlightToEnergyRoutine(from, to, count, onFlightEnd));
    }
}
