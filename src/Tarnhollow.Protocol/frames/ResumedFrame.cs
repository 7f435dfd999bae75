namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// The seat is the client's again: as <c>joined</c>, with the next resume token (the one used is spent) and the
/// number of <c>history</c> frames that follow, which hold the side's log of the match so far. The room's live
/// events come after the last of them.
/// </summary>
public sealed record ResumedFrame(string Room, int You, string[] Players, string Match, string Resume, int Parts) : ServerFrame
{
    public override string? Refusal() =>
        new JoinedFrame(Room, You, Players, Match).Refusal()
        ?? FrameRules.Text("resume", Resume, 1, ResumeFrame.TokenLength)
        ?? FrameRules.Range("parts", Parts, 1, HistoryFrame.MaxParts);
}
