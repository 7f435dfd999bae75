using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Server.Match;

/// <summary>One side's five commanders as the plugin follows them: who they are and the health it has counted.</summary>
public sealed class TeamRecord
{
    public required int[] HeroIds { get; init; }
    public required int[] TotalHealth { get; init; }
    public int[] Health { get; private set; } = [];
    public bool[] Defeated { get; } = new bool[MatchRules.TeamSize];

    public void ResetHealth() => Health = (int[])TotalHealth.Clone();

    public bool AllDefeated => Array.TrueForAll(Defeated, d => d);

    /// <summary>Takes a hit; true when it defeats a commander that was standing.</summary>
    public bool Damage(int slot, int damage)
    {
        if (Defeated[slot]) return false;
        Health[slot] -= Math.Min(damage, Health[slot]);
        if (Health[slot] > 0) return false;
        Defeated[slot] = true;
        return true;
    }

    public void Heal(int slot, int amount)
    {
        if (Defeated[slot]) return;
        Health[slot] = Math.Min(TotalHealth[slot], Health[slot] + amount);
    }

    /// <summary>A team as the protocol read it, when it is one the plugin can follow: known heroes with some health.</summary>
    public static TeamRecord? From(TeamLists lists)
    {
        foreach (var id in lists.HeroIds)
            if (id < 1 || id > PluginRules.HeroCount) return null;
        foreach (var health in lists.TotalHealth)
            if (health < 1 || health > PluginRules.MaxHealth) return null;
        var team = new TeamRecord { HeroIds = lists.HeroIds, TotalHealth = lists.TotalHealth };
        team.ResetHealth();
        return team;
    }
}
