namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// One part of a resumed side's log: <see cref="Data"/> is a piece of the URL-safe base64 text of the log's JSON, gzipped
/// (<see cref="ResumeHistory"/>); the parts, 1 to <see cref="Parts"/> in a row, make the whole.
/// </summary>
public sealed record HistoryFrame(int Part, int Parts, string Data) : ServerFrame
{
    /// <summary>The characters of one part: with the frame's other members it stays under 8 KiB.</summary>
    public const int MaxData = 8000;
    public const int MaxParts = 512;

    public override string? Refusal() =>
        FrameRules.Range("parts", Parts, 1, MaxParts) ?? FrameRules.Range("part", Part, 1, Parts) ?? FrameRules.Text("data", Data, 0, MaxData);
}
