using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Frames;

/// <summary>The first frame of a socket: the game version, the player's name and, optionally, the backend's session token.</summary>
public sealed record HelloFrame(string Version, string Name, string? Token = null) : ClientFrame
{
    public const int VersionLength = 16;
    public const int TokenLength = 1024;

    public override string? Refusal() =>
        FrameRules.Text("version", Version, 0, VersionLength)
        ?? (GameVersion.IsVersion(Version) ? null : "version must be digits and dots")
        ?? FrameRules.Text("name", Name, 0, MatchRules.PlayerNameLength)
        ?? (NameRules.Refusal(Name) is { } fault ? $"name {fault}" : null)
        ?? (Token is null ? null : FrameRules.Text("token", Token, 0, TokenLength));
}
