using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Platform;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

public sealed partial class PVPManager : IServerEvents
{
    /// <summary>The enemy team has been filled this match: it is filled once.</summary>
    public bool enemyTeamFilled;

    // The match events of team setup (54 to 56), decoded where they arrived; a badly timed one is refused with a
    // warning and changes nothing.

    public void OnEnemyTeam(TeamFormation team)
    {
        if (!KnownHeroes(team.HeroIds, EventCode.EnemyTeam)) return;
        // A second team would refill the enemies over their charges and health mid-match.
        if (enemyTeamFilled)
        {
            World.Log.Warning($"Match event {EventCode.EnemyTeam} refused: the enemy team is already filled");
            return;
        }
        InitEnemyTeam(team.Formation, team.HeroIds);
    }

    public void OnOwnTeamShuffled(OwnTeamShuffle shuffle) => ReInitPlayerTeam(shuffle.RelativeOrders, shuffle.Health);

    // Every ID must name a hero line that reads: the catalogue ends with an empty line, and a retired line may be damaged.
    bool KnownHeroes(int[] heroIds, byte code)
    {
        var catalogue = Profile?.commanderInfo ?? [];
        foreach (var id in heroIds)
        {
            var reason = id < 1 || id >= catalogue.Length ? "is not in the catalogue" : Unreadable(catalogue[id]);
            if (reason == null) continue;
            World.Log.Warning($"Match event {code} refused: hero {id} {reason}");
            return false;
        }
        return true;
    }

    static string? Unreadable(string line)
    {
        try
        {
            new PlayerCommander().ReturnCommanderParamInit(line);
            return null;
        }
        catch (FormatException e)
        {
            return "has no readable hero line: " + e.Message;
        }
    }
}
