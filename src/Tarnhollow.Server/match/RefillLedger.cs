namespace Tarnhollow.Server.Match;

/// <summary>
/// Pairs the two boards' reports of each clearing step (event 13) in order, so a step is answered once and a
/// disagreement — two boards that have diverged — is noticed.
/// </summary>
public sealed class RefillLedger
{
    const int MaxUnpaired = 64;
    readonly Queue<int[]>[] unpaired = [new(), new()];

    public int Steps { get; private set; }

    /// <summary>Records a side's report; false when it disagrees with the other side's report of the same step.</summary>
    public bool Record(int side, int[] counts, int[] columns)
    {
        var report = new int[counts.Length + columns.Length];
        counts.CopyTo(report, 0);
        columns.CopyTo(report, counts.Length);
        var others = unpaired[Side.Other(side)];
        if (others.Count > 0) return others.Dequeue().AsSpan().SequenceEqual(report);
        var own = unpaired[side];
        // A board whose partner stopped reporting is not paired for ever: its oldest steps are let go.
        if (own.Count == MaxUnpaired) own.Dequeue();
        own.Enqueue(report);
        Steps++;
        return true;
    }
}
