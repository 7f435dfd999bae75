namespace Tarnhollow.Protocol.Rooms;

/// <summary>What a client asks for when it creates a room; <see cref="Frames.CreateFrame"/> carries it.</summary>
public sealed record RoomCreation(string Name, Dictionary<string, string> Props, string[] LobbyProps)
{
    public int MaxPlayers => MatchRules.PlayersPerRoom;
    public string Plugin => RoomProperties.TestMatch;

    public Frames.CreateFrame ToFrame() => new(Name, Props, LobbyProps, MaxPlayers, Plugin);
}
