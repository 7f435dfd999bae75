/*
 * Turns the linear progress of a tween into eased progress with one formula per curve; the tween's
 * body then blends its start and end values by the result, which the Back curves take outside 0 to
 * 1.
 */
namespace Tarnhollow.Engine;

/// <summary>The formulas behind <see cref="Ease"/>.</summary>
public static class EaseCurves
{
    /// <summary>
    /// With this factor InBack dips to about -0.1 near t = 0.42, a tenth of the distance backwards,
    /// before it rises to 1.
    /// </summary>
    const float Overshoot = 1.70158f;
    /// <summary>
    /// InOutBack halves the height of each half curve, so it takes a larger factor to keep its dip
    /// at about a tenth.
    /// </summary>
    const float OvershootInOut = Overshoot * 1.525f;

    public static float Evaluate(Ease ease, float t)
    {
        // The two returns make the ends exact: InExpo's formula alone would give about 0.001 at 0,
        // and OutExpo's about 0.999 at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - MathF.Pow(1f - t, 3f),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f,
            Ease.InQuint => t * t * t * t * t,
            Ease.OutQuint => 1f - MathF.Pow(1f - t, 5f),
            Ease.InOutQuint => t < 0.5f ? 16f * MathF.Pow(t, 5f) : 1f - MathF.Pow(-2f * t + 2f, 5f) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Ease.InBack => (Overshoot + 1f) * t * t * t - Overshoot * t * t,
            Ease.OutBack => 1f + (Overshoot + 1f) * MathF.Pow(t - 1f, 3f) + Overshoot * MathF.Pow(t - 1f, 2f),
            Ease.InOutBack => t < 0.5f
                ? MathF.Pow(2f * t, 2f) * ((OvershootInOut + 1f) * 2f * t - OvershootInOut) / 2f
                : (MathF.Pow(2f * t - 2f, 2f) * ((OvershootInOut + 1f) * (t * 2f - 2f) + OvershootInOut) + 2f) / 2f,
            _ => t,
        };
    }
}
