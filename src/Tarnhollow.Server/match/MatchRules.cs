namespace Tarnhollow.Server.Match;

/// <summary>The numbers the plugin holds a match to. Waits are the clients' own timings plus a margin for the wire.</summary>
public static class MatchRules
{
    public const int Columns = 7;
    public const int Rows = 6;
    public const int FeedLength = 48;
    public const int Colours = 5;
    public const int TeamSize = 5;
    public const int HeroCount = 12;
    public const int SkillKinds = 23;
    public const int MatchTimer = 15;
    public const int FirstTurnMoves = 2;
    public const int TurnMoves = 3;
    public const int MaxHealth = 1_000_000;
    public const int MaxAmount = 1_000_000;

    // A turn timer of 15 counted seconds takes 16.5 s after a hand-over of about 5 s.
    public static readonly TimeSpan TurnWatchdog = TimeSpan.FromSeconds(30);
    // Both clients report a turn timer's expiry; a report this early in a turn is a late copy of the last one.
    public static readonly TimeSpan EarliestTimeout = TimeSpan.FromSeconds(MatchTimer);
    public static readonly TimeSpan ResolveWatchdog = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan SkillAnswerWatchdog = TimeSpan.FromSeconds(10);
    // The skill phase: 1.25 s of banner and 20 counted seconds on the client.
    public static readonly TimeSpan SkillPhaseLength = TimeSpan.FromSeconds(24);
    // The client picks at random after 31 s; the formation has no client timer.
    public static readonly TimeSpan PickWatchdog = TimeSpan.FromSeconds(45);
    public static readonly TimeSpan OpeningWatchdog = TimeSpan.FromSeconds(90);

    public const string PickOne = "Select one hero";
    public const string PickTwo = "Select two heroes";
    public const string PickFormation = "Choose a formation";

    // The draft's picks by turn, the first picker starting: ten heroes, five a side.
    public static readonly int[] PickOrder = [1, 2, 2, 2, 2, 1];
}
