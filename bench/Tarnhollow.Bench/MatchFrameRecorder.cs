using Tarnhollow.Client.Match;
using Tarnhollow.Desktop;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>
/// Restarts the window's figures as the coin is tossed, then closes the window when the end screen shows. What each
/// frame allocates, from one of these updates to the next, shows whether the bytes come steadily or in bursts.
/// </summary>
sealed class MatchFrameRecorder : Component
{
    public GameWindowHost host = null!;
    public long[] bytes = [];
    public int counted = -1;
    public int ownTurnFrames;
    public bool ended;
    long allocated;
    readonly List<string> longFrames = [];

    /// <summary>A recorder of up to <paramref name="frames"/> frames of a match in the window of <paramref name="host"/>.</summary>
    public static MatchFrameRecorder Add(World world, GameWindowHost host, int frames)
    {
        var recorder = world.Create("FigureRecorder").AddComponent<MatchFrameRecorder>();
        world.Scene.DontDestroyOnLoad(recorder.GameObject);
        recorder.host = host;
        recorder.bytes = new long[frames];
        world.Log.Written += (_, line) =>
        {
            if (recorder.counted >= 0 && (line.StartsWith("Long frame", StringComparison.Ordinal) || line.StartsWith("Heavy frame", StringComparison.Ordinal)))
                recorder.longFrames.Add(line);
        };
        return recorder;
    }

    protected override void Update()
    {
        var pvp = PVPManager.instance;
        var now = GC.GetAllocatedBytesForCurrentThread();
        if (counted < 0)
        {
            if (pvp is not { matchStarted: true }) return;
            host.ResetFigures();
            counted = 0;
            allocated = now;
            return;
        }
        bytes[counted++] = now - allocated;
        allocated = now;
        if (pvp is { whosePlayerTurn: true }) ownTurnFrames++;
        ended = pvp is { IsEndScreenShowing: true };
        if (ended || counted >= bytes.Length) World.Quit();
    }

    /// <summary>The window's figures over the match, and how the bytes were spread over its frames.</summary>
    public void Print(string match, double worstAimMs)
    {
        var (frames, median, p99, perFrame) = host.Figures;
        var worst = host.WorstFrameMs;
        Console.WriteLine($"battle window ({match}, autoplay, 720 × 1280, vsync off, a whole match: {frames} frames from the coin toss to the " +
            $"end screen, {ownTurnFrames} of them in the local player's turns)");
        Console.WriteLine($"  work per frame: {median,6:F2} ms median   {p99,6:F2} ms p99   {worst,6:F1} ms worst " +
            $"(aim: none over {worstAimMs:F0} ms)   {perFrame,8:F1} B allocated per frame (aim: 0)");
        Console.WriteLine($"  of which drawing the scene: {host.DrawingBytesPerFrame:F1} B per frame");
        var seen = bytes.AsSpan(0, counted);
        var allocating = 0;
        var largest = 0;
        for (var i = 0; i < seen.Length; i++)
        {
            if (seen[i] > 0) allocating++;
            if (seen[i] > seen[largest]) largest = i;
        }
        seen.Sort();
        Console.WriteLine($"  frames that allocate: {allocating} of {seen.Length}; " +
            $"{seen[(int)(seen.Length * 0.99)]} B at the 99th percentile, {seen[^1]} B at most (frame {largest + 1})");
        Console.WriteLine($"  frames over {worstAimMs:F0} ms or allocating 64 KiB or more: {longFrames.Count}");
        foreach (var line in longFrames.Take(30)) Console.WriteLine($"    {line}");
    }
}
