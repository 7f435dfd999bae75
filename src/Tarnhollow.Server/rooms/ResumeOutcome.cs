namespace Tarnhollow.Server.Rooms;

/// <summary>
/// A room grain's answer to a resume: the side taken back, the members' names, the room's name, the next resume
/// token and the side's log so far (its JSON); or the reason it was refused.
/// </summary>
[GenerateSerializer, Immutable]
public sealed record ResumeOutcome(
    [property: Id(0)] int Side,
    [property: Id(1)] string[] Players,
    [property: Id(2)] string Room,
    [property: Id(3)] string Token,
    [property: Id(4)] byte[] History,
    [property: Id(5)] string? Refusal)
{
    public static ResumeOutcome Refused(string reason) => new(-1, [], "", "", [], reason);
}
