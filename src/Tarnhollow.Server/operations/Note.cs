/*
 * Carries a time and two texts as an immutable, serializable record.
 */
namespace Tarnhollow.Server.Operations;

[GenerateSerializer, Immutable]
public sealed record Note([property: Id(0)] DateTimeOffset At, [property: Id(1)] string Where, [property: Id(2)] string What);
