namespace Tarnhollow.Server.Rooms;

/// <summary>A room as its creator asked for it.</summary>
[GenerateSerializer, Immutable]
public sealed record RoomDefinition(
    [property: Id(0)] string Name,
    [property: Id(1)] Dictionary<string, string> Props,
    [property: Id(2)] string[] LobbyProps,
    [property: Id(3)] int Max,
    [property: Id(4)] string Plugin,
    [property: Id(5)] string Version);
