namespace Tarnhollow.Server.Rooms;

/// <summary>One room as the lobby shows it: only its lobby-visible properties.</summary>
[GenerateSerializer, Immutable]
public sealed record ListedRoom(
    [property: Id(0)] string Name,
    [property: Id(1)] Dictionary<string, string> Props,
    [property: Id(2)] int Players,
    [property: Id(3)] int Max);
