namespace Tarnhollow.Client.Match;

public sealed partial class PVPManager
{
    /// <summary>The match events of team setup; a malformed one is refused with a warning and changes nothing.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        if (eventCode is not (MatchEvents.EnemyTeam or MatchEvents.OwnTeamShuffled)) return;
        if (content is not object[] payload)
        {
            World.Log.Warning($"Match event {eventCode} refused: its payload is not an array");
            return;
        }
        switch (eventCode)
        {
            case MatchEvents.EnemyTeam:
                if (payload.Length < 2 || payload[0] is not int formation)
                {
                    World.Log.Warning($"Match event {eventCode} refused: element 0 is missing or not an integer");
                    return;
                }
                if (IntArray(payload, 1, eventCode) is not { } heroIds || !SlotList(heroIds, eventCode) || !KnownHeroes(heroIds, eventCode)) return;
                InitEnemyTeam(formation, heroIds);
                break;
            case MatchEvents.OwnTeamShuffled:
                if (IntArray(payload, 0, eventCode) is not { } order || IntArray(payload, 1, eventCode) is not { } health) return;
                if (!SlotList(order, eventCode)) return;
                ReInitPlayerTeam(order, health);
                break;
        }
    }

    int[]? IntArray(object[] payload, int index, byte code)
    {
        if (index < payload.Length && payload[index] is int[] values) return values;
        World.Log.Warning($"Match event {code} refused: element {index} is missing or not an integer array");
        return null;
    }

    bool KnownHeroes(int[] heroIds, byte code)
    {
        var catalogue = Profile?.commanderInfo ?? [];
        foreach (var id in heroIds)
        {
            if (id >= 1 && id < catalogue.Length) continue;
            World.Log.Warning($"Match event {code} refused: hero {id} is not in the catalogue");
            return false;
        }
        return true;
    }

    // One entry per slot at most: a longer list names slots the team does not have.
    bool SlotList(int[] list, byte code)
    {
        if (list.Length <= TeamSize) return true;
        World.Log.Warning($"Match event {code} refused: {list.Length} entries for {TeamSize} slots");
        return false;
    }
}
