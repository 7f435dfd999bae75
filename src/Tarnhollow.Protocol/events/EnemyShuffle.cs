/*
 * Carries a shuffled enemy team as seven lists, which ToPayload writes and Decode reads back by
 * position, so both must keep the same element order.
 */
namespace Tarnhollow.Protocol.Events;

/// <summary>Event 30: the sender's enemy team in its new slot order after a shuffle, seven lists.</summary>
public readonly record struct EnemyShuffle(
    int[] RelativeOrder, int[] Colours, int[] TotalHealth, int[] SkillDamage, int[] UnitDamage, int[] SkillKinds, int[] CurrentHealth)
{
    public object[] ToPayload() => [RelativeOrder, Colours, TotalHealth, SkillDamage, UnitDamage, SkillKinds, CurrentHealth];

    public static Decoded<EnemyShuffle> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 7);
        // Relative orders must lie in 0 to 4, colours in 0 to 8 and skill kinds in 0 to 23; the
        // health and damage lists are read without an explicit range.
        return r.Result(new EnemyShuffle(
            r.Team(0, 0, MatchRules.TeamSize - 1, "relative orders"),
            r.Team(1, 0, MatchRules.LastColour, "colours"),
            r.Team(2, "total health"),
            r.Team(3, "skill damage"),
            r.Team(4, "unit damage"),
            r.Team(5, 0, MatchRules.SkillKinds - 1, "skill kinds"),
            r.Team(6, "current health")));
    }
}
