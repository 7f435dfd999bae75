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
    /// <summary>The slot each commander stood in when the match began, by the slot it stands in now (shuffles move them).</summary>
    public int[] Order { get; } = [0, 1, 2, 3, 4];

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

    /// <summary>
    /// Takes the health both clients agreed on. A commander at 0 there is down; one the plugin has ruled down stays
    /// down, since its ruling reaches the clients at their next hand-over.
    /// </summary>
    public void Agree(ReadOnlySpan<int> agreed)
    {
        for (var slot = 0; slot < MatchRules.TeamSize; slot++)
        {
            Health[slot] = Math.Clamp(agreed[slot], 0, TotalHealth[slot]);
            if (Health[slot] == 0) Defeated[slot] = true;
            if (Defeated[slot]) Health[slot] = 0;
        }
    }

    /// <summary>
    /// Follows a shuffle: <paramref name="orders"/> names, slot by slot, the starting slot of the commander now
    /// there. An order that does not place each commander once changes nothing and is false.
    /// </summary>
    public bool Reorder(ReadOnlySpan<int> orders)
    {
        Span<int> from = stackalloc int[MatchRules.TeamSize];
        for (var slot = 0; slot < MatchRules.TeamSize; slot++)
        {
            from[slot] = Array.IndexOf(Order, orders[slot]);
            if (from[slot] < 0 || from[..slot].Contains(from[slot])) return false;
        }
        var (ids, totals, health, defeated, order) = ((int[])HeroIds.Clone(), (int[])TotalHealth.Clone(), (int[])Health.Clone(), (bool[])Defeated.Clone(), (int[])Order.Clone());
        for (var slot = 0; slot < MatchRules.TeamSize; slot++)
        {
            HeroIds[slot] = ids[from[slot]];
            TotalHealth[slot] = totals[from[slot]];
            Health[slot] = health[from[slot]];
            Defeated[slot] = defeated[from[slot]];
            Order[slot] = order[from[slot]];
        }
        return true;
    }

    /// <summary>A team as the protocol read it, when it is one the plugin can follow: known heroes with some health.</summary>
    public static TeamRecord? From(TeamLists lists)
    {
        foreach (var id in lists.HeroIds)
            if (id < 1 || id > PluginRules.HeroCount) return null;
        foreach (var health in lists.TotalHealth)
            if (health < 1 || health > PluginRules.MaxHealth) return null;
        // Copies: a shuffle re-orders them in place.
        var team = new TeamRecord { HeroIds = (int[])lists.HeroIds.Clone(), TotalHealth = (int[])lists.TotalHealth.Clone() };
        team.ResetHealth();
        return team;
    }
}
