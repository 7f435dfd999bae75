using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

public sealed partial class PVPManager
{
    public const int TeamSize = MatchRules.TeamSize;

    public int[] playerFormationInfo = new int[TeamSize];
    public int[] enemyFormationInfo = new int[TeamSize];
    public Formation playerFormation = (Formation)(-1);
    public Formation enemyFormation = (Formation)(-1);

    public readonly int[] lanePool = [0, 1, 2, 3, 4, 5, 6];

    /// <summary>Used only by the team shuffle; drawn from the world's source so a seeded run repeats.</summary>
    public IRandomSource rng = null!;

    // Scratch for the lane computation: a roster shorter than five counts its missing slots as fallen.
    readonly bool[] laneAlive = new bool[TeamSize];
    readonly List<int>[] laneLists = new List<int>[TeamSize];
    readonly List<int>[] laneSpare = [new(7), new(7), new(7), new(7), new(7)];

    /// <summary>Recomputes which lanes each commander of one side covers, from scratch.</summary>
    public void InitPlayerCommandersLanesOccupied(int _formation, S_Commander[] _roster)
    {
        for (var i = 0; i < TeamSize; i++)
        {
            var present = i < _roster.Length && _roster[i] != null;
            laneAlive[i] = present && _roster[i].currentHealth >= 1;
            laneLists[i] = present ? _roster[i].lanesOccupied : laneSpare[i];
        }
        LaneTable.Compute(_formation, laneAlive, laneLists);
    }

    public void Shuffle(S_Commander[] list) => TeamOrder.Shuffle(list, rng);

    /// <summary>
    /// Where a replay plays logged shuffles again: for each own shuffle to come, in turn, the relative order it puts
    /// in each enemy slot. Empty, a shuffle draws the order.
    /// </summary>
    public readonly Queue<int[]> replayedEnemyOrders = new();

    void PutInOrder(S_Commander[] team, int[] order)
    {
        Span<int> relatives = stackalloc int[team.Length];
        for (var i = 0; i < team.Length; i++) relatives[i] = team[i].relativeOrder;
        if (!TeamOrder.PlacesEachOnce(relatives, order))
        {
            World.Log.Warning($"Replayed shuffle refused: [{string.Join(", ", order)}] does not place each commander once");
            Shuffle(team);
            return;
        }
        var before = (S_Commander[])team.Clone();
        for (var i = 0; i < team.Length; i++)
            if (TeamOrder.IndexOfRelativeOrder(relatives, order[i]) is var found and >= 0) team[i] = before[found];
    }

    /// <summary>The shuffle skill: the caster's client re-orders the enemy team and tells the other side.</summary>
    public void ReInitCommanderPosition(bool _playerControlled, int[]? _relativeIds, int[]? _commanderHealth)
    {
        if (!_playerControlled)
        {
            // The skill itself passes no lists: the shuffled side is re-ordered through event 56 only.
            if (_relativeIds != null && _commanderHealth != null) ReInitPlayerTeam(_relativeIds, _commanderHealth);
            else World.Log.Warning("Shuffled formation not received!");
            return;
        }

        // 1. Permute: as a replay's log says, or by chance.
        if (replayedEnemyOrders.TryDequeue(out var order)) PutInOrder(enemyTeamCommanders, order);
        else Shuffle(enemyTeamCommanders);

        // 2. What the other client re-orders its own team from, read before the re-placing.
        EnemyShuffle? report = practiceMode ? null : ShuffleReport(enemyTeamCommanders);

        // 3. Re-place each in its new slot; it keeps its relative order and health.
        for (var i = 0; i < enemyTeamCommanders.Length; i++)
        {
            var c = enemyTeamCommanders[i];
            c.Init(false, i, DisplayColour(c), Row(enemyFormationInfo, i), true, c);
            c.GameObject.SetActive(true);
        }

        // 4. Lanes follow the new order.
        UpdateLanesOccupiedEnemy();

        // 5.
        if (report is { } shuffled) World.Realtime.RaiseEvent(EventCode.EnemyShuffled, shuffled.ToPayload());
    }

    static EnemyShuffle ShuffleReport(S_Commander[] team)
    {
        var count = team.Length;
        var relative = new int[count];
        var colour = new int[count];
        var total = new int[count];
        var skillDamage = new int[count];
        var unitDamage = new int[count];
        var skillType = new int[count];
        var current = new int[count];
        for (var i = 0; i < count; i++)
        {
            var c = team[i];
            relative[i] = c.relativeOrder;
            colour[i] = (int)c.commanderColor;
            total[i] = c.totalHealth;
            current[i] = c.currentHealth;
            skillDamage[i] = c.skillDamage;
            unitDamage[i] = c.unitDamage;
            skillType[i] = (int)c.skillType;
        }
        return new EnemyShuffle(relative, colour, total, skillDamage, unitDamage, skillType, current);
    }

    /// <summary>Re-orders the own team as the opponent's shuffle decided (event 56); the health values are not applied.</summary>
    public void ReInitPlayerTeam(int[] _commanderRelativeOrderIndexList, int[] _cHealth)
    {
        // 1. Look commanders up in the order they had before this re-order; an order that would put one commander in
        // two slots (and drop another) is refused whole.
        var before = (S_Commander[])playerTeamCommanders.Clone();
        var relativeOrders = new int[before.Length];
        for (var i = 0; i < before.Length; i++) relativeOrders[i] = before[i].relativeOrder;
        if (!TeamOrder.PlacesEachOnce(relativeOrders, _commanderRelativeOrderIndexList))
        {
            World.Log.Warning($"Team order refused: [{string.Join(", ", _commanderRelativeOrderIndexList)}] does not place each commander once");
            return;
        }

        // 2. Place each; an unknown relative order leaves its slot as it was.
        for (var i = 0; i < _commanderRelativeOrderIndexList.Length && i < playerTeamCommanders.Length; i++)
        {
            var wanted = _commanderRelativeOrderIndexList[i];
            var found = TeamOrder.IndexOfRelativeOrder(relativeOrders, wanted);
            if (found < 0)
            {
                World.Log.Warning("???");
                World.Log.Warning("[???] : RelativeOrder: " + wanted + " has issues with shuffle");
                continue;
            }
            var c = before[found];
            playerTeamCommanders[i] = c;
            c.Init(true, i, DisplayColour(c), Row(playerFormationInfo, i), true, c);
        }

        // 3.
        UpdateLanesOccupiedPlayer();
        _ = _cHealth;
    }

    /// <summary>Unmarks every living marked enemy and tells the other side, slot by slot.</summary>
    public void ResetTarget()
    {
        for (var i = 0; i < enemyTeamCommanders.Length; i++)
        {
            var c = enemyTeamCommanders[i];
            if (c.isDefeated || !c.isTargeted) continue;
            c.SetTarget(false);
            World.Realtime.RaiseEvent(EventCode.TargetRemoved, new CommanderSlot(i).ToPayload());
        }
    }

    static int Row(int[] rows, int slot) => slot < rows.Length ? rows[slot] : 0;

    // The colour it was dressed in when its team was filled.
    static Colour DisplayColour(S_Commander c) => c.representingColor;
}
