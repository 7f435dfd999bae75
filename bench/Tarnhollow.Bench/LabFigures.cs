using System.Diagnostics;
using Tarnhollow.Desktop;

namespace Tarnhollow.Bench;

/// <summary>The balance lab's speed: matches a second on one core and on all of them, and what 10 000 matches take.</summary>
static class LabFigures
{
    const int OneCoreMatches = 20;
    const int AllCoresMatches = 300;
    const int Seed = 11;

    public static void Print()
    {
        var cores = Environment.ProcessorCount;
        // The first matches of a process run before the JIT has settled.
        BalanceLab.Run(cores, Seed + 1, cores);

        var one = Time(OneCoreMatches, 1);
        var all = Time(AllCoresMatches, cores);
        Console.WriteLine($"balance lab (Champion against Champion, headless, 1/60 s steps, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC)");
        Console.WriteLine($"  one core:   {one,7:F1} matches a second ({OneCoreMatches} matches)");
        Console.WriteLine($"  {cores,2} cores:   {all,7:F1} matches a second ({AllCoresMatches} matches), {all / one:F1}× one core");
        Console.WriteLine($"  10 000 matches on all cores: about {10_000 / all / 60:F1} minutes");
    }

    static double Time(int matches, int cores)
    {
        var watch = Stopwatch.StartNew();
        var results = BalanceLab.Run(matches, Seed, cores);
        var seconds = watch.Elapsed.TotalSeconds;
        if (results.Any(r => !r.Finished)) Console.WriteLine($"  ({results.Count(r => !r.Finished)} of {matches} matches did not finish)");
        return matches / seconds;
    }
}
