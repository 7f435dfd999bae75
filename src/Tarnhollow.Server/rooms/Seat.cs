namespace Tarnhollow.Server.Rooms;

/// <summary>A place the lobby has kept in a room for one client, who then joins the room grain.</summary>
[GenerateSerializer, Immutable]
public sealed record Seat([property: Id(0)] Guid Room, [property: Id(1)] RoomDefinition Definition);
