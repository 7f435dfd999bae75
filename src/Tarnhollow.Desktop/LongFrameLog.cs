using System.Diagnostics;
using System.Runtime;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop;

/// <summary>
/// Logs each frame whose work took longer than <see cref="LongMs"/> or that allocated <see cref="HeavyBytes"/> or
/// more, with what happened in it: how long the step, the drawing and the rest (showing the frame, the window's
/// events) took, garbage collections and their pause, methods compiled, bytes allocated, and the drawing's uploads
/// and layouts. Reads counters only, so an ordinary frame costs nothing.
/// </summary>
sealed class LongFrameLog(GameLog log, RenderWork work)
{
    public const double LongMs = 50;
    public const long HeavyBytes = 64 * 1024;

    long frame;
    long stepStart, stepEnd, drawEnd;
    int gen0, gen1, gen2;
    TimeSpan paused;
    long allocated;
    long compiled;
    TimeSpan compiling;
    long uploads, texels, textures, restarts, layouts;

    /// <summary>Called as a frame's work starts; <paramref name="lastWorkSeconds"/> is the work of the frame before.</summary>
    public void FrameStarted(double lastWorkSeconds, bool counts)
    {
        if (frame > 0 && counts && (lastWorkSeconds * 1000 > LongMs || GC.GetAllocatedBytesForCurrentThread() - allocated >= HeavyBytes))
            Report(lastWorkSeconds * 1000);
        frame++;
        stepStart = stepEnd = drawEnd = Stopwatch.GetTimestamp();
        gen0 = GC.CollectionCount(0);
        gen1 = GC.CollectionCount(1);
        gen2 = GC.CollectionCount(2);
        paused = GC.GetTotalPauseDuration();
        allocated = GC.GetAllocatedBytesForCurrentThread();
        compiled = JitInfo.GetCompiledMethodCount();
        compiling = JitInfo.GetCompilationTime();
        uploads = work.Uploads;
        texels = work.UploadedTexels;
        textures = work.TexturesMade;
        restarts = work.AtlasRestarts;
        layouts = work.Layouts;
    }

    public void Stepped() => stepEnd = drawEnd = Stopwatch.GetTimestamp();

    public void Drawn() => drawEnd = Stopwatch.GetTimestamp();

    void Report(double ms)
    {
        // Read first: building the line allocates too.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
        var step = Stopwatch.GetElapsedTime(stepStart, stepEnd).TotalMilliseconds;
        var draw = Stopwatch.GetElapsedTime(stepEnd, drawEnd).TotalMilliseconds;
        var collections = $"GCs gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2} " +
            $"(paused {(GC.GetTotalPauseDuration() - paused).TotalMilliseconds:0.0} ms)";
        var jit = $"{JitInfo.GetCompiledMethodCount() - compiled} methods compiled in {(JitInfo.GetCompilationTime() - compiling).TotalMilliseconds:0.0} ms";
        log.Info($"{(ms > LongMs ? "Long" : "Heavy")} frame {frame}: {ms:0.0} ms of work (step {step:0.0} ms, draw {draw:0.0} ms, the rest {ms - step - draw:0.0} ms); " +
            $"{collections}; {jit}; {bytes} B allocated; " +
            $"{work.Uploads - uploads} uploads ({work.UploadedTexels - texels} texels), {work.TexturesMade - textures} textures made, " +
            $"{work.AtlasRestarts - restarts} atlas restarts, {work.Layouts - layouts} layouts");
    }
}
