/*
 * Checks that a room log, encoded as JSON, can be split into history frames that each fit the
 * codec's size bound, and that the frames together give the same log back. One test drives the
 * whole path from log to frames to log at two sizes; the other hands the decoder parts that cannot
 * form a log.
 */
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Tests.Frames;

public class ResumeHistoryTests
{
    // A log of a few entries, and one of many whose payloads a compressor cannot shrink much.
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4000, 2)]
    public void A_sides_log_goes_in_frames_under_8_KiB_and_comes_back_whole(int entries, int leastParts)
    {
        // Seeded with the entry count, so a case builds the same payloads on every run and its
        // number of parts does not vary.
        var random = new Random(entries);
        var log = new RoomLog(RoomLog.CurrentFormat, "5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14", "Test Match 1", "TestMatch", "1", 0,
            new() { ["Game Mode"] = "TestMatch" }, 1_700_000_000_000, [new RoomLogPlayer(0, "Ada", null), new RoomLogPlayer(1, "Bo", 7)], false,
            [.. Enumerable.Range(0, entries).Select(i => new RoomLogEntry(i * 37, RoomLogKind.Out, 0, 53, [Enumerable.Range(0, 8).Select(_ => random.Next()).ToArray()]))]);
        var json = RoomLogJson.Encode(log);

        var frames = ResumeHistory.Encode(json);

        Assert.True(frames.Length >= leastParts, $"{frames.Length} parts");
        Assert.All(frames, f => Assert.True(FrameCodec.Encode(f).Length <= FrameCodec.MaxFrameBytes));
        Assert.All(frames, f => Assert.Null(FrameCodec.DecodeServerFrame(FrameCodec.Encode(f)).Refusal));
        Assert.Equal(json, RoomLogJson.Encode(ResumeHistory.Decode(frames)));
    }

    [Fact]
    public void Parts_that_make_no_log_are_an_error_not_a_log()
    {
        Assert.ThrowsAny<Exception>(() => ResumeHistory.Decode([new HistoryFrame(1, 1, "not base64!")]));
        // This text is valid base64, so the failure has to come from a later step than the one
        // above.
        Assert.ThrowsAny<Exception>(() => ResumeHistory.Decode([new HistoryFrame(1, 1, System.Buffers.Text.Base64Url.EncodeToString("plain"u8))]));
    }
}
