/*
 * Carries one room's details from LiveRooms, which sorts by OpenedAt.
 */
namespace Tarnhollow.Server.Operations;

[GenerateSerializer, Immutable]
public sealed record LiveRoom([property: Id(0)] string Name, [property: Id(1)] string Version, [property: Id(2)] DateTimeOffset OpenedAt);
