using System.Diagnostics.Metrics;

namespace Tarnhollow.Server.Match;

/// <summary>
/// What the match plugins of this process count, for a metrics exporter to read: the meter <see cref="MeterName"/>
/// with its counters "tarnhollow.divergences", one per moment (a hand-over or a result) whose two turn digests
/// differed, and "tarnhollow.digests.compared", one per moment whose two digests were compared.
/// </summary>
public static class MatchMetrics
{
    public const string MeterName = "Tarnhollow.Match";
    public const string DivergencesName = "tarnhollow.divergences";
    public const string ComparedName = "tarnhollow.digests.compared";

    public static readonly Meter Meter = new(MeterName);

    static readonly Counter<long> divergences =
        Meter.CreateCounter<long>(DivergencesName, "{moment}", "Hand-overs and results at which the two clients' turn digests differed");

    static readonly Counter<long> compared =
        Meter.CreateCounter<long>(ComparedName, "{moment}", "Hand-overs and results whose two turn digests were compared");

    static long divergenceTotal, comparedTotal;

    /// <summary>Divergences since the process started, for a reader without a metrics listener.</summary>
    public static long DivergenceTotal => Interlocked.Read(ref divergenceTotal);

    /// <summary>Moments compared since the process started.</summary>
    public static long ComparedTotal => Interlocked.Read(ref comparedTotal);

    internal static void Compared()
    {
        Interlocked.Increment(ref comparedTotal);
        compared.Add(1);
    }

    internal static void Diverged()
    {
        Interlocked.Increment(ref divergenceTotal);
        divergences.Add(1);
    }
}
