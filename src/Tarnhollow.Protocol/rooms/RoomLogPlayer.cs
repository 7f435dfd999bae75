namespace Tarnhollow.Protocol.Rooms;

/// <summary>A member of a logged room: its side (0 joined first), its name at the hello, and its account when signed in.</summary>
public sealed record RoomLogPlayer(int Side, string Name, long? Account = null);
