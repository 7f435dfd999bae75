namespace Tarnhollow.Server.Referee;

/// <summary>
/// What the referee makes of a client's report: let through, or refused — with, where it saw one, its own report of
/// the same moment to count in its place, so the match goes on as it sees it.
/// </summary>
/// <param name="Turn">The referee's turn when it ruled, for the log.</param>
public readonly record struct Ruling(string? Refusal, object[]? Instead = null, int Turn = 0)
{
    public static readonly Ruling Pass = default;

    public bool IsRefused => Refusal != null;
}
