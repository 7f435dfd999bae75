using Tarnhollow.Protocol;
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

    /// <summary>Six int[5] lists (ids, colours, total health, skill damage, unit damage, skill kinds) from position `at`.</summary>
    public static TeamRecord? Read(object[]? data, int at)
    {
        var ids = Payload.Ints(data, at, MatchRules.TeamSize, 1, PluginRules.HeroCount);
        var colours = Payload.Ints(data, at + 1, MatchRules.TeamSize, 0, MatchRules.TileColours - 1);
        var health = Payload.Ints(data, at + 2, MatchRules.TeamSize, 1, PluginRules.MaxHealth);
        var skill = Payload.Ints(data, at + 3, MatchRules.TeamSize, 0, PluginRules.MaxAmount);
        var unit = Payload.Ints(data, at + 4, MatchRules.TeamSize, 0, PluginRules.MaxAmount);
        var kinds = Payload.Ints(data, at + 5, MatchRules.TeamSize, 0, MatchRules.SkillKinds - 1);
        if (ids == null || colours == null || health == null || skill == null || unit == null || kinds == null) return null;
        var team = new TeamRecord { HeroIds = ids, TotalHealth = health };
        team.ResetHealth();
        return team;
    }
}
