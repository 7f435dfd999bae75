using System.Diagnostics;
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Bench;

/// <summary>The board's costs headless: match search, a clearing pass, a whole cascade, and an idle frame.</summary>
static class BoardFigures
{
    // The first run only warms up the JIT on every path; the second is the one printed.
    public static void Print()
    {
        Run(print: false);
        Run(print: true);
    }

    static void Run(bool print)
    {
        using var world = new World(random: new SeededRandom(3));
        ClientBoot.Register(world);
        var pvp = world.Create("PVPManager").AddComponent<PVPManager>();
        pvp.practiceMode = true;
        pvp.whosePlayerTurn = true;
        world.Create("GameManager").AddComponent<C_GameManager>();
        var grid = BoardBuilder.Build(world, Vector2.Zero);
        world.RunFrames(2);
        grid.StartPreMatchedGrid();
        world.RunFor(3);

        var (searchUs, searchBytes) = Measure(2000, () =>
        {
            for (var x = 0; x < 7; x++)
                for (var y = 0; y < 6; y++)
                    grid.GetMatch(grid.tiles[x, y], x, y);
        });

        // Warm up: the first bombs, rainbows and bursts draw their pictures and fill the pools once.
        for (var i = 0; i < 5; i++) Cascade(world, grid);

        double passUs = 0, passBytes = 0, cascadeCpuMs = 0, simulatedSeconds = 0;
        const int cascades = 40;
        for (var i = 0; i < cascades; i++)
        {
            Scramble(world, grid);
            var (us, bytes) = Measure(1, () => grid.ClearAllValidMatches());
            passUs += us;
            passBytes += bytes;

            var (ms, seconds) = Cascade(world, grid);
            cascadeCpuMs += ms;
            simulatedSeconds += seconds;
        }

        world.RunFor(20);
        var (idleUs, idleBytes) = Measure(600, () => world.Step(1f / 60));

        if (!print) return;
        Console.WriteLine("board (headless, practice)");
        Console.WriteLine($"  GetMatch over all 42 cells: {searchUs,8:F1} µs   {searchBytes,8:F0} B");
        Console.WriteLine($"  clearing pass, random board: {passUs / cascades,7:F1} µs   {passBytes / cascades,8:F0} B");
        Console.WriteLine($"  whole cascade: {cascadeCpuMs / cascades,6:F2} ms CPU for {simulatedSeconds / cascades,5:F2} s simulated = {cascadeCpuMs / simulatedSeconds,5:F3} ms per simulated second");
        Console.WriteLine($"  idle board frame: {idleUs,8:F1} µs   {idleBytes,6:F1} B allocated per frame");
    }

    // A scrambled board resolved to rest, with the leftover specials' detonations: CPU milliseconds and simulated seconds.
    static (double ms, double seconds) Cascade(World world, C_Grid grid)
    {
        Scramble(world, grid);
        var clock = Stopwatch.StartNew();
        var start = world.Clock.Time;
        grid.DoFill();
        while (grid.fillRoutine != null) world.Step(1f / 60);
        world.RunFor(2.5);
        clock.Stop();
        return (clock.Elapsed.TotalMilliseconds, world.Clock.Time - start);
    }

    // Random colours everywhere (matches included), as after a big refill.
    static void Scramble(World world, C_Grid grid)
    {
        foreach (var tile in grid.tiles) tile.GetColored?.SetColor((ColorType)world.Random.Range(0, 5));
    }

    static (double microseconds, double bytes) Measure(int times, Action work)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < times; i++) work();
        clock.Stop();
        return (clock.Elapsed.TotalMicroseconds / times, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / times);
    }
}
