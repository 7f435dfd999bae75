namespace Tarnhollow.Protocol.Events;

/// <summary>Event 14 (quick play): the own team's six lists and the player's name (cut to 32 characters).</summary>
public readonly record struct OwnTeam(TeamLists Team, string PlayerName)
{
    public object[] ToPayload() => [Team.HeroIds, Team.Colours, Team.TotalHealth, Team.SkillDamage, Team.UnitDamage, Team.SkillKinds, MatchRules.FitPlayerName(PlayerName)];

    public static Decoded<OwnTeam> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 7);
        var team = TeamLists.Read(ref r);
        var name = r.Text(6, MatchRules.PlayerNameLength, "player name");
        return r.Result(new OwnTeam(team, name));
    }
}
