/*
 * Checks which frames get a line in the log and what the line says. The test drives one frame by
 * hand through FrameStarted, Stepped and Drawn, with a known allocation and known work counts, and
 * collects the lines through the log's Written event.
 */
using System.Text.RegularExpressions;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests;

public class LongFrameLogTests
{
    [Theory]
    [InlineData(0.060, 0, true, "Long frame 1: 60.0 ms of work")]
    [InlineData(0.004, 100_000, true, "Heavy frame 1: 4.0 ms of work")]
    [InlineData(0.004, 0, true, null)]
    [InlineData(0.060, 100_000, false, null)]
    public void A_frame_is_logged_when_it_is_long_or_heavy_and_counts(double workSeconds, int bytes, bool counts, string? expected)
    {
        using var log = GameLog.Silent();
        var lines = new List<string>();
        log.Written += (_, line) => lines.Add(line);
        var work = new RenderWork();
        var frames = new LongFrameLog(log, work);

        frames.FrameStarted(0, counts);
        GC.KeepAlive(new byte[bytes]);
        work.Uploads += 2;
        work.Layouts += 3;
        frames.Stepped();
        frames.Drawn();
        // The work time passed here belongs to the frame that just ended, so this second call is
        // what completes frame 1.
        frames.FrameStarted(workSeconds, counts);

        if (expected == null)
        {
            Assert.Empty(lines);
            return;
        }
        var line = Assert.Single(lines);
        Assert.StartsWith(expected, line);
        Assert.Contains("2 uploads", line);
        Assert.Contains("3 layouts", line);
        var allocated = long.Parse(Regex.Match(line, @"; (\d+) B allocated").Groups[1].Value);
        // The slack covers the array's header and small allocations made within the frame.
        Assert.InRange(allocated, bytes, bytes + 4096);
    }
}
