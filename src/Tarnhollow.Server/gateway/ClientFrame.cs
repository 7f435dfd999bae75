namespace Tarnhollow.Server.Gateway;

/// <summary>A client frame that keeps every rule of the wire; only the members of its op are set.</summary>
public sealed class ClientFrame
{
    public ClientOp Op { get; init; }
    public string Version { get; init; } = "";
    public string Name { get; init; } = "";
    public string? Token { get; init; }
    public Dictionary<string, string> Props { get; init; } = [];
    public string[] LobbyProps { get; init; } = [];
    public int Max { get; init; }
    public string Plugin { get; init; } = "";
    public int Code { get; init; }
    public object[]? Data { get; init; }
    public int T { get; init; }
}
