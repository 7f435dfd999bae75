using System.Numerics;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// A handful of small pictures thrown out from the object's centre, shrinking and fading, played each time the
// object is switched on. The pictures are the object's own children, made once on first wake and reused by
// every play, so a pooled burst costs nothing after its first use. No random number is drawn until a play.
public sealed class ParticleBurst : Component
{
    public PixelImage? sprite;
    public int count = 8;
    public float lifetime = 0.6f;

    // How far a particle flies over its life, in its parent's units; each picks a distance in this range.
    public float reachMin = 0.4f;
    public float reachMax = 0.8f;

    public Vector2 startSize = new(0.2f);
    public Vector2 endSize = new(0.05f);

    // Degrees a particle turns over its life (ignored when alongFlight is set).
    public float spin;

    // Each particle points the way it flies (rays).
    public bool alongFlight;

    public Colour startColor = Colour.White;
    public int sortingOrder;

    Image[] particles = [];
    float[] angles = [];
    float[] reaches = [];
    Action<float>? apply;
    Tween? playing;

    public IReadOnlyList<Image> Particles => particles;

    // True while the particles are still in flight.
    public bool IsPlaying => playing is { IsActive: true };

    protected override void Awake() => MakeParticles();

    /// <summary>Makes the pictures now, once: a pool filled ahead of play has them before its first burst.</summary>
    public void MakeParticles()
    {
        if (apply != null) return;
        particles = new Image[count];
        angles = new float[count];
        reaches = new float[count];
        for (var i = 0; i < count; i++)
        {
            var o = World.Create($"Particle{i}", GameObject);
            o.SortingOrder = sortingOrder;
            var image = o.AddComponent<Image>();
            image.Sprite = sprite;
            image.Shape = Shape.Diamond;
            image.Colour = Colour.Clear;
            particles[i] = image;
        }
        apply = Apply;
    }

    protected override void OnEnable() => Play();

    public void Play()
    {
        playing?.Kill();
        // Evenly spread with a little wobble, so neighbouring bursts never look stamped.
        var random = World.Random;
        var step = MathF.Tau / Math.Max(1, count);
        var turn = random.Range(0f, MathF.Tau);
        for (var i = 0; i < count; i++)
        {
            angles[i] = turn + step * i + random.Range(-0.3f, 0.3f) * step;
            reaches[i] = random.Range(reachMin, reachMax);
        }
        Apply(0f);
        playing = World.Tweens.Add(GameObject, lifetime, null, apply!).SetEase(Ease.Linear);
    }

    void Apply(float t)
    {
        var outward = 1f - (1f - t) * (1f - t) * (1f - t);
        var colour = startColor with { A = startColor.A * (1f - t * t) };
        var size = Vector2.Lerp(startSize, endSize, t);
        for (var i = 0; i < particles.Length; i++)
        {
            var o = particles[i].GameObject;
            var (sin, cos) = MathF.SinCos(angles[i]);
            var distance = reaches[i] * outward;
            o.LocalPosition = new Vector3(cos * distance, sin * distance, 0);
            o.Size = size;
            o.LocalRotation = alongFlight ? angles[i] * (180f / MathF.PI) : spin * t + i * 47f;
            particles[i].Colour = colour;
        }
    }
}
