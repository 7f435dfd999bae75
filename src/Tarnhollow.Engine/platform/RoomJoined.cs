namespace Tarnhollow.Engine;

/// <summary>
/// The room joined: its name, this client's place (0 for the first member), the members' names in join order and,
/// when the service gives one, the match id under which the server keeps the room's log.
/// </summary>
public sealed record RoomJoined(string Name, int You, IReadOnlyList<string> Players, string? Match = null);
