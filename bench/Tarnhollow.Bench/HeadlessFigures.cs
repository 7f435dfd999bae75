/*
 * Measures the stress scene on the CPU alone, with no window. Print loads the scene, warms it up,
 * then passes two actions in turn to Measure: stepping the world, and collecting draw items from
 * the world as those steps left it. Both share one item list.
 */
using System.Diagnostics;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>Steps the stress scene without a window: the cost of a frame step and of building the draw list.</summary>
static class HeadlessFigures
{
    public static void Print()
    {
        using var world = new World(random: new SeededRandom(1));
        world.Scene.Register(StressScene.Name, StressScene.Build);
        world.Scene.Load(StressScene.Name);
        var items = new List<DrawItem>(1024);
        world.RunFrames(240);
        // An unmeasured build first, so the list's early growth is not charged to the measured
        // ones.
        world.RenderOrder.Collect(items, hits: false);

        const int frames = 6000;
        var step = Measure(frames, () => world.Step(1f / 60));
        var collect = Measure(frames, () => world.RenderOrder.Collect(items, hits: false));

        Console.WriteLine($"headless stress scene ({StressScene.Sprites} tweening sprites, {StressScene.Texts} changing texts, {items.Count} draw items)");
        Console.WriteLine($"  frame step:        {step.microseconds,8:F1} µs   {step.bytes,6:F1} B allocated per frame");
        Console.WriteLine($"  draw list build:   {collect.microseconds,8:F1} µs   {collect.bytes,6:F1} B allocated per frame");
    }

    /// <summary>
    /// Averages over all frames, counting only bytes allocated on this thread. The cast keeps
    /// fractions: 3000 bytes over 6000 frames gives 0.5, not 0.
    /// </summary>
    static (double microseconds, double bytes) Measure(int frames, Action frame)
    {
        // Clears earlier garbage first, making a collection caused by the set-up less likely
        // inside the timed loop.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) frame();
        clock.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (clock.Elapsed.TotalMicroseconds / frames, (double)bytes / frames);
    }
}
