namespace Tarnhollow.Protocol.Frames;

/// <summary>
/// The client is in a room: its name, the client's place (0 first member, 1 second), the members' names in join
/// order and, from this server, the room's match id, under which its log can be downloaded once it is over, and
/// the token that takes the seat back after a dropped socket (<see cref="ResumeFrame"/>).
/// </summary>
public sealed record JoinedFrame(string Room, int You, string[] Players, string? Match = null, string? Resume = null) : ServerFrame
{
    public override string? Refusal()
    {
        if ((FrameRules.Text("room", Room, 1, FrameRules.NameLength) ?? FrameRules.Range("you", You, 0, MatchRules.PlayersPerRoom - 1)) is { } fault)
            return fault;
        if (Players.Length > MatchRules.PlayersPerRoom) return $"players has {Players.Length} names, more than {MatchRules.PlayersPerRoom}";
        foreach (var name in Players)
            if (FrameRules.Text("players", name, 0, MatchRules.PlayerNameLength) is { } bad) return bad;
        if (Match is not null && FrameRules.Text("match", Match, 1, FrameRules.NameLength) is { } badMatch) return badMatch;
        return Resume is null ? null : FrameRules.Text("resume", Resume, 1, ResumeFrame.TokenLength);
    }
}
