namespace Tarnhollow.Server.Rooms;

/// <summary>
/// A room grain's answer to a join: the side taken and the members' names in join order, or none; and the silo
/// holding the room, whose loss loses the match.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record JoinOutcome([property: Id(0)] int Side, [property: Id(1)] string[] Players, [property: Id(2)] SiloAddress? Silo = null)
{
    public static readonly JoinOutcome Refused = new(-1, []);
    public bool Joined => Side >= 0;
}
