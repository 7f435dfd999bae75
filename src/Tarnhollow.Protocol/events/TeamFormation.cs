namespace Tarnhollow.Protocol.Events;

/// <summary>Event 45, and 55 and 105 at the other member: a formation (1 or 2) and the hero IDs by slot.</summary>
public readonly record struct TeamFormation(int Formation, int[] HeroIds)
{
    public object[] ToPayload() => [Formation, HeroIds];

    public static Decoded<TeamFormation> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var formation = r.Int(0, MatchRules.FormationVfin, MatchRules.FormationAfin, "formation");
        var heroes = r.Team(1, "hero IDs");
        return r.Result(new TeamFormation(formation, heroes));
    }
}
