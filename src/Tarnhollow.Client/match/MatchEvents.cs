namespace Tarnhollow.Client.Match;

/// <summary>The codes of the match events that team setup sends and handles.</summary>
public static class MatchEvents
{
    public const byte OwnTeam = 14;
    public const byte EnemyShuffled = 30;
    public const byte TargetRemoved = 32;
    public const byte DraftOpening = 40;

    public const byte EnemyTeam = 55;
    public const byte OwnTeamShuffled = 56;
}
