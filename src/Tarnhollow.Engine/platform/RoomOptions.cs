namespace Tarnhollow.Engine;

/// <summary>What a new room is made with: its properties, which of them the lobby shows, its size and its plugin.</summary>
public sealed record RoomOptions(
    IReadOnlyDictionary<string, string> Properties,
    IReadOnlyList<string> LobbyProperties,
    int MaxPlayers,
    string Plugin);
