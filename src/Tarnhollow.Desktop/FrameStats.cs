namespace Tarnhollow.Desktop;

/// <summary>Frame times of a run, kept without allocating per frame, summed up once at the end.</summary>
sealed class FrameStats(int capacity = 1 << 16)
{
    readonly double[] work = new double[capacity];
    readonly double[] intervals = new double[capacity];
    int count;
    long total;

    /// <summary>Forgets the frames so far, keeping the buffers.</summary>
    public void Clear()
    {
        count = 0;
        total = 0;
    }

    public void Add(double workSeconds, double intervalSeconds)
    {
        total++;
        if (count == work.Length) return;
        work[count] = workSeconds;
        intervals[count] = intervalSeconds;
        count++;
    }

    /// <summary>Median and 99th percentile of the work per frame, in milliseconds, leaving out the first frames.</summary>
    public (int frames, double medianMs, double p99Ms) Percentiles(int skip)
    {
        skip = Math.Clamp(skip, 0, count);
        var n = count - skip;
        if (n <= 0) return (0, double.NaN, double.NaN);
        var sorted = work[skip..count];
        Array.Sort(sorted);
        return (n, sorted[n / 2] * 1000, sorted[Math.Min(n - 1, (int)(n * 0.99))] * 1000);
    }

    /// <summary>The longest work of a frame, in milliseconds, leaving out the first frames.</summary>
    public double WorstMs(int skip)
    {
        skip = Math.Clamp(skip, 0, count);
        var worst = 0.0;
        for (var i = skip; i < count; i++) worst = Math.Max(worst, work[i]);
        return worst * 1000;
    }

    /// <summary>Work per frame (mean, 99th percentile, worst) and time between frames, leaving out the first frames.</summary>
    public string Summary(int skip = 0)
    {
        skip = Math.Clamp(skip, 0, Math.Max(0, count - 1));
        var n = count - skip;
        if (n <= 0) return "no frames timed";
        var sorted = work[skip..count];
        Array.Sort(sorted);
        var meanWork = sorted.Average() * 1000;
        var p99 = sorted[Math.Min(n - 1, (int)(n * 0.99))] * 1000;
        var meanInterval = intervals[skip..count].Average() * 1000;
        return $"{n} frames: work {meanWork:0.00} ms mean, {p99:0.00} ms p99, {sorted[^1] * 1000:0.00} ms worst; " +
            $"{meanInterval:0.00} ms between frames";
    }
}
