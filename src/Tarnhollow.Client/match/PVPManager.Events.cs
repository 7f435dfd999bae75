using Tarnhollow.Client.Battle;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

public sealed partial class PVPManager
{
    /// <summary>The enemy team has been filled this match: it is filled once.</summary>
    public bool enemyTeamFilled;

    /// <summary>The match events of team setup; a malformed one is refused with a warning and changes nothing.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        switch (eventCode)
        {
            case EventCode.OpponentName:
                OnOpponentName(eventCode, content);
                break;
            case EventCode.EnemyTeam:
                if (!Accept(TeamFormation.Decode(content), eventCode, out var team) || !KnownHeroes(team.HeroIds, eventCode)) return;
                // A second team would refill the enemies over their charges and health mid-match.
                if (enemyTeamFilled)
                {
                    World.Log.Warning($"Match event {eventCode} refused: the enemy team is already filled");
                    return;
                }
                InitEnemyTeam(team.Formation, team.HeroIds);
                break;
            case EventCode.OwnTeamShuffled:
                if (Accept(OwnTeamShuffle.Decode(content), eventCode, out var shuffle)) ReInitPlayerTeam(shuffle.RelativeOrders, shuffle.Health);
                break;
        }
    }

    bool Accept<T>(Decoded<T> decoded, byte code, out T value) where T : struct => ReceivedEvent.Accept(decoded, World.Log, "Match", code, out value);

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
