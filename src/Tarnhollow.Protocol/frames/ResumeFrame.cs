namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// Takes back a seat the client's dropped socket left: the room's match id (as <c>joined.match</c> gave it) and
/// the resume token its last <c>joined</c> or <c>resumed</c> carried. Sent after <c>hello</c>, outside a room.
/// </summary>
public sealed record ResumeFrame(string Room, string Token) : ClientFrame
{
    public const int TokenLength = 64;

    public override string? Refusal() =>
        FrameRules.Text("room", Room, 1, FrameRules.NameLength) ?? FrameRules.Text("token", Token, 1, TokenLength);
}
