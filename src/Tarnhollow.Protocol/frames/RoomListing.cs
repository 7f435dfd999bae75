namespace Tarnhollow.Protocol.Frames;

/// <summary>One listed room: its name, lobby-visible properties, player count and maximum.</summary>
public sealed record RoomListing(string Name, Dictionary<string, string> Props, int Players, int Max)
{
    internal string? Refusal() =>
        FrameRules.Text("name", Name, 1, FrameRules.NameLength)
        ?? FrameRules.Properties("props", Props)
        ?? FrameRules.Range("max", Max, 1, MatchRules.PlayersPerRoom)
        ?? FrameRules.Range("players", Players, 0, Max);
}
