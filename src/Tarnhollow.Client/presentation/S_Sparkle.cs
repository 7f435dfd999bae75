using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

// Three twinkles that pulse out of step a few times, then the sparkle removes itself.
public sealed class S_Sparkle : Component
{
    public List<Image> sparkleSprite = [];

    const float LifeSeconds = 3f;

    // Per sprite: fade-in time, yoyo loops, delay.
    static readonly (float seconds, int loops, float delay)[] Pulses = [(0.5f, 4, 0.1f), (0.75f, 2, 0.3f), (0.6f, 4, 0.2f)];

    /// <summary>Kept for reuse: hidden at the end instead of destroyed.</summary>
    public bool pooled;

    readonly TickRoutine removeLater;

    public S_Sparkle() => removeLater = new TickRoutine(Remove);

    protected override void OnEnable()
    {
        for (var i = 0; i < sparkleSprite.Count && i < Pulses.Length; i++)
        {
            var (seconds, loops, delay) = Pulses[i];
            sparkleSprite[i].GameObject.KillTweens();
            sparkleSprite[i].Colour = sparkleSprite[i].Colour.WithAlpha(0f);
            sparkleSprite[i].FadeTo(1f, seconds).SetLoops(loops, LoopType.Yoyo).SetDelay(delay).SetEase(Ease.InOutSine);
        }
        StartRoutine(removeLater.Restart(LifeSeconds));
    }

    bool Remove()
    {
        if (pooled) GameObject.SetActive(false);
        else World.Destroy(GameObject);
        return false;
    }
}
