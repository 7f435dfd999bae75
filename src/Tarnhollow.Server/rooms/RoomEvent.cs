/*
 * Carries one event, its code and optional data, to a room's client.
 */
namespace Tarnhollow.Server.Rooms;

[GenerateSerializer, Immutable]
public sealed record RoomEvent([property: Id(0)] byte Code, [property: Id(1)] object[]? Data);
