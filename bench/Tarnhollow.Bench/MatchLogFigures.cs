/*
 * Times adding one prebuilt entry to a room log over and over, for a small event and a larger one.
 * Payloads are built once in Print, so their construction is not measured. Row then warms up,
 * times the additions and divides time and allocated bytes by their number.
 */
using System.Diagnostics;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Bench;

/// <summary>What a room's log costs per event: a swap raised (15) and the board feed sent (50), each written as an entry.</summary>
static class MatchLogFigures
{
    const int Times = 200_000;

    public static void Print()
    {
        var swap = new RoomLogEntry(61_234, RoomLogKind.In, 0, EventCode.SwapRequest, new TileSwap(new(3, 2), new(3, 3)).ToPayload());
        var feed = new RoomLogEntry(5_000, RoomLogKind.Out, 1, EventCode.BoardFeed,
            new BoardFeed(Enumerable.Range(0, MatchRules.Cells).Select(i => i % 5).ToArray(),
                Enumerable.Range(0, MatchRules.FeedLength).Select(i => i * 3 % 5).ToArray()).ToPayload());
        Console.WriteLine("match log (per entry, into a log of 1 MiB that is cut and emptied as it fills)");
        Row("event 15 in (swap)", swap);
        Row("event 50 out (board feed)", feed);
    }

    static void Row(string name, RoomLogEntry entry)
    {
        var log = new RoomLogWriter(1024 * 1024);
        var size = 0;
        // Swaps in an empty log once the current one is cut, before reading its size, so the
        // difference never spans two logs. What the new writers allocate is spread over the
        // entries.
        void Add()
        {
            if (log.Cut) log = new RoomLogWriter(1024 * 1024);
            var before = log.Bytes;
            log.Add(entry);
            size = log.Bytes - before;
        }
        for (var i = 0; i < 20_000; i++) Add();
        // Clears the warm-up's garbage so that its collection is less likely to land in the timed
        // loop.
        GC.Collect();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Times; i++) Add();
        clock.Stop();
        var bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - allocated) / Times;
        Console.WriteLine($"  {name,-28}{clock.Elapsed.TotalMicroseconds / Times,6:F2} µs {bytes,6:F0} B allocated, {size} B in the log");
    }
}
