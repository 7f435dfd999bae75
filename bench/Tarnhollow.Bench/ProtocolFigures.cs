/*
 * Measures time and allocated bytes per frame for the JSON wire codec. Print builds both sample
 * frames once and hands each to Row with a function that decodes its payload. Row encodes the
 * frame once as input for decoding, warms up, then has Measure time three paths in turn: a fresh
 * array, a reused writer, and decoding.
 */
using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Bench;

/// <summary>The wire's costs: encoding and decoding a typical event frame (a swap) and the largest one (the board feed).</summary>
static class ProtocolFigures
{
    const int Times = 200_000;

    public static void Print()
    {
        var swap = new EventFrame(EventCode.PerformSwap, new TileSwap(new(3, 2), new(3, 3)).ToPayload());
        // Cells repeat 0 to 4 in order, while the feed steps by three and so runs 0, 3, 1, 4, 2.
        var feed = new EventFrame(EventCode.BoardFeed,
            new BoardFeed(Enumerable.Range(0, MatchRules.Cells).Select(i => i % 5).ToArray(),
                Enumerable.Range(0, MatchRules.FeedLength).Select(i => i * 3 % 5).ToArray()).ToPayload());

        Console.WriteLine("protocol (per frame)");
        Row("event 51 (swap)", swap, payload => TileSwap.Decode(payload).IsRefused);
        Row("event 50 (board feed)", feed, payload => BoardFeed.Decode(payload).IsRefused);
    }

    static void Row(string name, EventFrame frame, Func<object[]?, bool> refused)
    {
        var utf8 = FrameCodec.Encode(frame);
        var buffer = new ArrayBufferWriter<byte>(FrameCodec.MaxFrameBytes);
        using var writer = new Utf8JsonWriter(buffer);
        void EncodeReused()
        {
            // Both resets are needed: the first empties the buffer but keeps its array, the second
            // clears the writer's state so it can begin a new JSON document.
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            FrameCodec.Encode(frame, writer);
        }
        void Decode()
        {
            var decoded = FrameCodec.DecodeServerFrame(utf8);
            // A wrong frame type or a refused payload stops the run, so a failed decode is never
            // reported as a time.
            if (decoded.Frame is not EventFrame e || refused(e.Data)) throw new InvalidOperationException("the frame did not read back");
        }

        // Warm up every path before timing it.
        for (var i = 0; i < 20_000; i++)
        {
            FrameCodec.Encode(frame);
            EncodeReused();
            Decode();
        }
        var (encodeUs, encodeBytes) = Measure(() => FrameCodec.Encode(frame));
        var (reusedUs, reusedBytes) = Measure(EncodeReused);
        var (decodeUs, decodeBytes) = Measure(Decode);
        Console.WriteLine($"  {name}, {utf8.Length} bytes of JSON");
        Console.WriteLine($"    {"encode to a new array:",-28}{encodeUs,6:F2} µs {encodeBytes,6:F0} B");
        Console.WriteLine($"    {"encode to a reused writer:",-28}{reusedUs,6:F2} µs {reusedBytes,6:F0} B");
        Console.WriteLine($"    {"decode and check payload:",-28}{decodeUs,6:F2} µs {decodeBytes,6:F0} B");
    }

    static (double microseconds, double bytes) Measure(Action work)
    {
        // Collecting first keeps earlier garbage out of the timing. The byte counter covers the
        // current thread alone, so the work must run synchronously on it.
        GC.Collect();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Times; i++) work();
        clock.Stop();
        return (clock.Elapsed.TotalMicroseconds / Times, (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Times);
    }
}
