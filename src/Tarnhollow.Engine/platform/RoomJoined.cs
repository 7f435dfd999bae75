namespace Tarnhollow.Engine;

/// <summary>The room joined: its name, this client's place (0 for the first member) and the members' names in join order.</summary>
public sealed record RoomJoined(string Name, int You, IReadOnlyList<string> Players);
