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
            $"starts spread over {SpreadMs / 1000} s, on {Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC " +
            "(the server runs server GC; DOTNET_gcServer=1 gives it here)");
        // A first small run settles the JIT.
        Run(logs, Math.Min(rooms, 16), quiet: true, pace: 60);
        PrintOneRoom(logs[0]);
        Run(logs, rooms, quiet: false);
    }

    // What stepping one room's two worlds costs, fed its whole log at once and played to its end on this thread.
    static void PrintOneRoom(RoomLog log)
    {
        var referee = new MatchReferee(log.Match, log.Room, log.Version, log.Seed, log.Props, NullLogger.Instance);
        foreach (var player in log.Players) referee.Seat(player.Side, player.Name);
        foreach (var entry in log.Entries) referee.Observe(entry);
        var end = log.Entries[^1].T;
        var began = Process.GetCurrentProcess().TotalProcessorTime;
        referee.CatchUp(end);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - began;
        Console.WriteLine($"  one room, both worlds on one thread: {cpu.TotalMilliseconds:F0} ms of CPU to play its {end / 1000.0:F0} s " +
            $"({end / cpu.TotalMilliseconds:F0}x real time for the pair, {cpu.TotalMilliseconds / (end / 1000.0):F2} ms a second of match)");
        referee.Dispose();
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

    // The rooms' events are fed at their logged pace, as a live server gets them: a run takes the spread and the
    // longest match, some six minutes.
    const double Pace = 1;

    static void Run(RoomLog[] logs, int rooms, bool quiet, double pace = Pace)
    {
        var referees = new MatchReferee[rooms];
        var steps = new List<Step>();
        for (var room = 0; room < rooms; room++)
        {
            var log = logs[room % logs.Length];
            referees[room] = new MatchReferee(log.Match + room, log.Room, log.Version, log.Seed, log.Props, NullLogger.Instance, background: true);
            var start = SpreadMs * room / rooms;
            foreach (var entry in log.Entries) steps.Add(new Step(start + entry.T, room, entry));
        }
        // A room's steps keep their logged order: many share one millisecond.
        steps = [.. steps.OrderBy(s => s.At).ThenBy(s => s.Room)];
        var names = logs.Select(l => l.Players.OrderBy(p => p.Side).Select(p => p.Name).ToArray()).ToArray();

        // Feeders stand for the rooms' grains: each feeds its share of the rooms at their times and waits meanwhile.
        var feeders = Environment.ProcessorCount;
        var judged = new List<double>[feeders];
        var appended = new List<double>[feeders];
        var late = new List<double>[feeders];
        GC.Collect();
        var before = GC.GetTotalMemory(true);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        // The heap is read as the last room starts its match, when every room has both its worlds: what they hold
        // after a full collection (which pauses the feeders once), and the process's working set then.
        var full = (long)((SpreadMs + 30_000) / pace);
        long heapAtFull = 0, workingSet = 0;
        var threads = Enumerable.Range(0, feeders).Select(feeder => new Thread(() =>
        {
            judged[feeder] = [];
            appended[feeder] = [];
            late[feeder] = [];
            foreach (var (at, room, entry) in steps)
            {
                if (room % feeders != feeder) continue;
                var due = at / pace;
                while (wall.Elapsed.TotalMilliseconds < due) Thread.Sleep(1);
                late[feeder].Add(wall.Elapsed.TotalMilliseconds - due);
                if (feeder == 0 && heapAtFull == 0 && due >= full)
                {
                    workingSet = Environment.WorkingSet;
                    heapAtFull = GC.GetTotalMemory(true);
                }
                var referee = referees[room];
                if (entry.Kind == RoomLogKind.Join) referee.Seat(entry.Side!.Value, names[room % logs.Length][entry.Side!.Value]);
                var began = Stopwatch.GetTimestamp();
                if (entry is { Kind: RoomLogKind.In, Code: EventCode.Damage or EventCode.TeamDown or EventCode.TurnDigest })
                {
                    referee.Rule(entry.T, entry.Side!.Value, (byte)entry.Code!.Value, entry.Data);
                    referee.Observe(entry);
                    judged[feeder].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }
                else
                {
                    referee.Observe(entry);
                    appended[feeder].Add(Stopwatch.GetElapsedTime(began).TotalMilliseconds);
                }
            }
        })).ToList();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        wall.Stop();
        var used = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds;
        var refused = referees.Sum(r => r.Refusals);
        var unfollowed = referees.Count(r => r.Unfollowed(0) != null || r.Unfollowed(1) != null);
        foreach (var referee in referees) referee.Dispose();
        if (quiet) return;

        var played = Enumerable.Range(0, rooms).Sum(room => logs[room % logs.Length].Entries[^1].T) / 1000.0;
        var perRoom = (heapAtFull - before) / (double)rooms;
        Console.WriteLine($"  fed at {pace}x the logged pace by {feeders} threads, {wall.Elapsed.TotalSeconds:F0} s on the wall");
        Console.WriteLine($"  memory: {perRoom / 1024 / 1024:F2} MiB a refereed room (its two worlds) after a full collection, {(heapAtFull - before) / 1024.0 / 1024 / 1024:F2} GiB " +
            $"for all {rooms}; the process's working set before it {workingSet / 1024.0 / 1024 / 1024:F2} GiB (the collector's headroom)");
        Console.WriteLine($"  CPU: {used:F1} s for {played:F0} s of match in all, the feeders' waiting included: {used / played * 1000:F2} ms a second of match a room; " +
            $"{rooms} live rooms at their real pace keep {used / played * rooms:F2} cores busy");
        Row("judged reports (33, 38, 120)", [.. judged.SelectMany(l => l)]);
        Row("every other step (appended)", [.. appended.SelectMany(l => l)]);
        Row("feeder behind its schedule", [.. late.SelectMany(l => l)]);
        Console.WriteLine($"  {refused} reports refused (an honest match has none), {unfollowed} rooms with a side the referee could not follow");
    }

    static void Row(string name, double[] ms)
    {
        Array.Sort(ms);
        double At(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
        Console.WriteLine($"  {name,-30}: {ms.Length,8} events, p50 {At(0.5):F3} ms, p99 {At(0.99):F3} ms, p99.9 {At(0.999):F3} ms, max {ms[^1]:F3} ms");
    }
}
