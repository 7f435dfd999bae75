/*
 * Checks the frame-rate limiter against a simple model and against one worked case, on a fake
 * clock that moves when told to. The model keeps every arrival and recounts the last second for
 * each frame, so it is slow but easy to trust as a yardstick.
 */
using Microsoft.Extensions.Time.Testing;
using Tarnhollow.Server.Gateway;

namespace Tarnhollow.Server.Tests.Gateway;

public class FrameRateTests
{
    // The plain rule, kept whole: a frame is admitted while fewer than the limit came within the second before it;
    // refused frames count too.
    static bool ReferenceAdmit(List<TimeSpan> arrivals, TimeSpan now, int perSecond)
    {
        // The comparison is strict: a frame exactly one second old no longer counts.
        var admitted = arrivals.Count(t => now - t < TimeSpan.FromSeconds(1)) < perSecond;
        arrivals.Add(now);
        return admitted;
    }

    [Theory]
    [InlineData(200, 1)]
    [InlineData(200, 2)]
    [InlineData(5, 3)]
    [InlineData(37, 4)]
    public void Admits_what_the_sliding_second_allows_through_quiet_spells_and_bursts(int perSecond, int seed)
    {
        var clock = new FakeTimeProvider();
        var rate = new FrameRate(clock, perSecond);
        var random = new Random(seed);
        var arrivals = new List<TimeSpan>();
        var now = TimeSpan.Zero;
        var refused = 0;
        // The spell changes every 500 frames, so the three kinds take turns over ten spells. The
        // third runs at about a quarter of the limit: gaps of 18 to 22 ms at 200 a second, 720 to
        // 880 ms at 5.
        for (var frame = 0; frame < 5000; frame++)
        {
            // Spells of slow frames, bursts far over the limit, and gaps of about a second.
            var gap = (frame / 500 % 3) switch
            {
                0 => TimeSpan.FromMilliseconds(random.Next(50, 400)),
                1 => TimeSpan.FromMilliseconds(random.NextDouble() * 2),
                _ => TimeSpan.FromMilliseconds(random.Next(900, 1100) / (double)perSecond * 4),
            };
            clock.Advance(gap);
            now += gap;
            var expected = ReferenceAdmit(arrivals, now, perSecond);
            Assert.True(expected == rate.Admit(), $"frame {frame} at {now.TotalMilliseconds:F3} ms: expected {(expected ? "admitted" : "refused")}");
            if (!expected) refused++;
        }
        // Without a refusal the two could agree by admitting everything.
        Assert.True(refused > 0, "the bursts went over the limit");
    }

    [Fact]
    public void The_frame_past_the_limit_within_one_second_is_refused_and_admitted_a_second_later()
    {
        var clock = new FakeTimeProvider();
        var rate = new FrameRate(clock, 200);
        for (var i = 0; i < 200; i++)
        {
            Assert.True(rate.Admit());
            clock.Advance(TimeSpan.FromMilliseconds(4));
        }
        // The 200 frames came at 0 to 796 ms and this one at 800. At 1010 ms those at 0, 4 and 8
        // have aged out, leaving 197 and the refused one: 198, so the next is admitted.
        Assert.False(rate.Admit());
        clock.Advance(TimeSpan.FromMilliseconds(210));
        Assert.True(rate.Admit());
    }
}
