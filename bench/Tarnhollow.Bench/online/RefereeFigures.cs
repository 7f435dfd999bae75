using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Tarnhollow.Client.Menu;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Referee;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench.Online;

/// <summary>
/// What the referee costs: recorded quick-play matches (two autoplayed clients through the real plugin) are played
/// again as live rooms, N at once, their starts spread over a minute, every room's log fed to its own referee in the
/// order of one shared clock, on all cores (a room's referee on one thread, as a grain runs). Prints the memory a
/// refereed room holds, its CPU per second of match, and the time each event spends in the referee before the plugin
/// may rule on it: the reports it judges (33, 38, 120), which wait for its worlds to catch up, and every other step,
/// which it only appends.
/// </summary>
static class RefereeFigures
{
    const int Recorded = 8;
    const long SpreadMs = 60_000;

    sealed record Step(long At, int Room, RoomLogEntry Entry);

    public static void Print(int rooms)
    {
        var logs = Record();
        var matchSeconds = logs.Average(l => l.Entries[^1].T) / 1000;
        Console.WriteLine($"referee: {rooms} quick-play rooms at once, each a recorded match of {matchSeconds:F0} s on average ({Recorded} recorded), " +
            $"starts spread over {SpreadMs / 1000} s, on {Environment.ProcessorCount} cores");
        // A first small run settles the JIT.
        Run(logs, Math.Min(rooms, 16), quiet: true);
        Run(logs, rooms, quiet: false);
    }

    static RoomLog[] Record()
    {
        var logs = new RoomLog[Recorded];
        Parallel.For(0, Recorded, i =>
        {
            using var harness = new OnlineMatchHarness(i + 1, MainMenuAction.QUICKPLAY, new LinkConditions(50));
            if (!harness.Play()) throw new InvalidOperationException($"recorded match {i + 1} did not end");
            logs[i] = harness.Log!;
        });
        return logs;
    }

    static void Run(RoomLog[] logs, int rooms, bool quiet)
    {
        var referees = new MatchReferee[rooms];
        var steps = new List<Step>();
        // A room's steps keep their logged order: many share one millisecond.
        for (var room = 0; room < rooms; room++)
        {
            var log = logs[room % logs.Length];
            referees[room] = new MatchReferee(log.Match + room, log.Room, log.Version, log.Seed, log.Props, NullLogger.Instance);
            var start = SpreadMs * room / rooms;
            foreach (var entry in log.Entries) steps.Add(new Step(start + entry.T, room, entry));
        }
        steps = [.. steps.OrderBy(s => s.At).ThenBy(s => s.Room)];
        var names = logs.Select(l => l.Players.OrderBy(p => p.Side).Select(p => p.Name).ToArray()).ToArray();

        var cores = Environment.ProcessorCount;
        var judged = new List<double>[cores];
        var appended = new List<double>[cores];
        var peak = new long[cores];
        GC.Collect();
        var before = GC.GetTotalMemory(true);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // The heap is read by one worker as the last room starts, when every room has both its worlds.
        var lastStart = SpreadMs * (rooms - 1) / rooms + 30_000;
        long heapAtFull = 0;
        Parallel.For(0, cores, new ParallelOptions { MaxDegreeOfParallelism = cores }, worker =>
        {
            judged[worker] = [];
            appended[worker] = [];
            var measured = false;
            foreach (var (at, room, entry) in steps)
            {
                if (worker == 0 && !measured && at >= lastStart)
                {
                    measured = true;
                    heapAtFull = GC.GetTotalMemory(false);
                }
                if (room % cores != worker) continue;
                var referee = referees[room];
                if (entry.Kind == RoomLogKind.Join) referee.Seat(entry.Side!.Value, names[room % logs.Length][entry.Side!.Value]);
                var began = Stopwatch.GetTimestamp();
                if (entry is { Kind: RoomLogKind.In, Code: EventCode.Damage or EventCode.TeamDown or EventCode.TurnDigest })
                {
                    referee.Rule(entry.T, entry.Side!.Value, (byte)entry.Code!.Value, entry.Data);
                    referee.Observe(entry);
                    judged[worker].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }
                else
                {
                    referee.Observe(entry);
                    appended[worker].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }
            }
        });
        wall.Stop();
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        var refused = referees.Sum(r => r.Refusals);
        var unfollowed = referees.Count(r => r.Unfollowed(0) != null || r.Unfollowed(1) != null);
        foreach (var referee in referees) referee.Dispose();
        if (quiet) return;

        var played = Enumerable.Range(0, rooms).Sum(room => logs[room % logs.Length].Entries[^1].T) / 1000.0;
        var perRoom = (heapAtFull - before) / (double)rooms;
        Console.WriteLine($"  memory: {perRoom / 1024 / 1024:F2} MiB a refereed room (its two worlds), {(heapAtFull - before) / 1024.0 / 1024 / 1024:F2} GiB managed heap for all {rooms}");
        Console.WriteLine($"  CPU: {used:F1} s for {played:F0} s of match in all: {used / played * 1000:F2} ms a second of match a room; " +
            $"{rooms} live rooms keep {used / played * rooms:F2} cores busy ({wall.Elapsed.TotalSeconds:F1} s on the wall here)");
        Row("judged reports (33, 38, 120)", [.. judged.SelectMany(l => l)]);
        Row("every other step (appended)", [.. appended.SelectMany(l => l)]);
        Console.WriteLine($"  {refused} reports refused (an honest match has none), {unfollowed} rooms with a side the referee could not follow");
    }

    static void Row(string name, double[] ms)
    {
        Array.Sort(ms);
        double At(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        Console.WriteLine($"  added to an event, {name,-30}: {ms.Length,8} events, p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, p99.9 {At(0.999):F3} ms, max {ms[^1]:F3} ms");
    }
}
