using Tarnhollow.Protocol;

namespace Tarnhollow.Server.Match;

/// <summary>The plugin's own numbers. Its waits are the clients' timings plus a margin for the wire.</summary>
public static class PluginRules
{
    public const int HeroCount = 12;
    public const int MaxHealth = 1_000_000;
    public const int MaxAmount = 1_000_000;

    // A turn timer of 15 counted seconds takes 16.5 s, after a hand-over of about 5 s.
    public static readonly TimeSpan TurnWatchdog = TimeSpan.FromSeconds(30);
    // Both clients report a turn timer's expiry; a report this early in a turn is a late copy of the last one.
    public static readonly TimeSpan EarliestTimeout = TimeSpan.FromSeconds(MatchRules.TurnSeconds);
    public static readonly TimeSpan ResolveWatchdog = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan SkillAnswerWatchdog = TimeSpan.FromSeconds(10);
    // The skill phase: 1.25 s of banner and 20 counted seconds on the client.
    public static readonly TimeSpan SkillPhaseLength = TimeSpan.FromSeconds(MatchRules.SkillPhaseSeconds + 4);
    // The client picks at random after 31 s; a formation has no client timer.
    public static readonly TimeSpan PickWatchdog = TimeSpan.FromSeconds(MatchRules.DraftPickSeconds + 15);
    public static readonly TimeSpan OpeningWatchdog = TimeSpan.FromSeconds(90);

    public const string PickOne = "Select one hero";
    public const string PickTwo = "Select two heroes";
    // Names no count: the client picks at random when its timer ends on "one" or "two".
    public const string PickFormation = "Choose a formation";

    // The draft's picks by turn, the first picker starting: ten heroes, five a side.
    public static readonly int[] PickOrder = [1, 2, 2, 2, 2, 1];
}
