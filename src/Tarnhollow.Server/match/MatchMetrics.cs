using System.Diagnostics.Metrics;

namespace Tarnhollow.Server.Match;

/// <summary>
/// What the match plugins of this process count, for a metrics exporter to read: the meter
/// <see cref="MeterName"/> and its counter "tarnhollow.divergences", one per moment whose two turn digests differed.
/// </summary>
public static class MatchMetrics
{
    public const string MeterName = "Tarnhollow.Match";
    public const string DivergencesName = "tarnhollow.divergences";

    public static readonly Meter Meter = new(MeterName);

    static readonly Counter<long> divergences =
        Meter.CreateCounter<long>(DivergencesName, "{moment}", "Hand-overs and results at which the two clients' turn digests differed");

    static long divergenceTotal;

    /// <summary>Divergences since the process started, for a reader without a metrics listener.</summary>
    public static long DivergenceTotal => Interlocked.Read(ref divergenceTotal);

    internal static void Diverged()
    {
        Interlocked.Increment(ref divergenceTotal);
        divergences.Add(1);
    }
}
