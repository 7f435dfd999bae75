/*
 * Carries six per-slot lists in a fixed order that ToPayload and Read must share.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 44, and the body of event 14: the own team's six lists, one entry per slot.</summary>
public readonly record struct TeamLists(int[] HeroIds, int[] Colours, int[] TotalHealth, int[] SkillDamage, int[] UnitDamage, int[] SkillKinds)
{
    public object[] ToPayload() => [HeroIds, Colours, TotalHealth, SkillDamage, UnitDamage, SkillKinds];

    public static Decoded<TeamLists> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 6);
        return r.Result(Read(ref r));
    }

    /// <summary>
    /// Takes the reader by ref so that faults reach the caller's Result. Unless it has already
    /// failed, the reader must hold at least six elements. Health and damage may be any integer.
    /// </summary>
    internal static TeamLists Read(ref PayloadReader r) => new(
        r.Team(0, "hero IDs"),
        r.Team(1, 0, MatchRules.LastColour, "colours"),
        r.Team(2, "total health"),
        r.Team(3, "skill damage"),
        r.Team(4, "unit damage"),
        r.Team(5, 0, MatchRules.SkillKinds - 1, "skill kinds"));
}
