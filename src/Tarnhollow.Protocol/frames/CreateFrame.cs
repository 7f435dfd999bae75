namespace Tarnhollow.Protocol.Frames;

/// <summary>Creates a room and joins it: its name, properties, the keys shown in the lobby, its size and its plugin.</summary>
public sealed record CreateFrame(string Name, Dictionary<string, string> Props, string[] LobbyProps, int Max, string Plugin) : ClientFrame
{
    public override string? Refusal() =>
        FrameRules.Text("name", Name, 1, FrameRules.NameLength)
        ?? FrameRules.Properties("props", Props)
        ?? FrameRules.Keys("lobbyProps", LobbyProps)
        ?? FrameRules.Range("max", Max, 1, MatchRules.PlayersPerRoom)
        ?? FrameRules.Text("plugin", Plugin, 1, FrameRules.NameLength);
}
