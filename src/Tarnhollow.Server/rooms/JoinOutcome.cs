namespace Tarnhollow.Server.Rooms;

/// <summary>
/// A room grain's answer to a join: the side taken, the members' names in join order and the seat's resume token, or
/// none; and the silo holding the room, whose loss loses the match.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record JoinOutcome([property: Id(0)] int Side, [property: Id(1)] string[] Players, [property: Id(2)] string? Resume = null, [property: Id(3)] SiloAddress? Silo = null)
{
    public static readonly JoinOutcome Refused = new(-1, []);
    public bool Joined => Side >= 0;
}
