using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

// The opponent's casts, replayed on its commanders here. The server has mirrored the slots, so the caster is one of
// the enemy team; the same operations as a local cast run, and an enemy caster reports nothing.
public sealed partial class PVPManager
{
    /// <summary>The local player may cast skills now (the skill phase sets and clears it).</summary>
    public bool enablePostPhaseSkill;

    // The opponent's casts and the server's rulings (69 to 74) are heard while this component is enabled.
    bool hearsCasts;

    protected override void OnEnable() => hearsCasts = true;

    protected override void OnDisable() => hearsCasts = false;

    bool HearsCasts => hearsCasts && instance == this;

    public void OnCastReplayed(SkillCast cast)
    {
        if (HearsCasts) ReplayCast((SkillTypeTemp)cast.SkillKind, cast.CasterSlot, cast.Target, cast.Variant);
    }

    public void OnPlacedCastReplayed(PlacedCast placed)
    {
        if (HearsCasts) ReplayPlacedCast(placed.CasterSlot, (SkillTypeTemp)placed.SkillKind, placed.Cell.X, placed.Cell.Y, placed.Variant);
    }

    public void OnEnemyDefeated(CommanderSlot enemy)
    {
        if (HearsCasts) Defeat(enemyTeamCommanders, enemy.Slot);
    }

    public void OnOwnDefeated(CommanderSlot own)
    {
        if (HearsCasts) Defeat(playerTeamCommanders, own.Slot);
    }

    public void OnTargetMarked(CommanderSlot marked)
    {
        if (HearsCasts && OwnAt(marked.Slot) is { } target) target.SetTarget(true);
    }

    public void OnTargetCleared(CommanderSlot cleared)
    {
        if (HearsCasts && OwnAt(cleared.Slot) is { } untargeted) untargeted.SetTarget(false);
    }

    /// <summary>Event 73: the enemy in <paramref name="casterSlot"/> casts at <paramref name="target"/>, a slot of the local team or -1.</summary>
    public void ReplayCast(SkillTypeTemp kind, int casterSlot, int target, int variant)
    {
        if (EnemyCaster(EventCode.CastReplayed, casterSlot) is not { } caster) return;
        if (target < -1 || target >= TeamSize)
        {
            World.Log.Warning($"Match event {EventCode.CastReplayed} refused: target {target} is not a slot");
            return;
        }
        caster.UseSkill(kind, target, variant);
    }

    /// <summary>Event 74: the enemy in <paramref name="casterSlot"/> placed its skill on tile (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void ReplayPlacedCast(int casterSlot, SkillTypeTemp kind, int x, int y, int variant)
    {
        if (EnemyCaster(EventCode.PlacedCastReplayed, casterSlot) is not { } caster) return;
        if (x < 0 || x >= MatchRules.Columns || y < 0 || y >= MatchRules.Rows)
        {
            World.Log.Warning($"Match event {EventCode.PlacedCastReplayed} refused: ({x}, {y}) is not on the board");
            return;
        }
        caster.FinishSkillPlacement(kind, x, y, variant);
    }

    S_Commander? EnemyCaster(byte code, int slot)
    {
        if (slot >= 0 && slot < enemyTeamCommanders.Length) return enemyTeamCommanders[slot];
        World.Log.Warning($"Match event {code} refused: caster slot {slot} has no enemy commander");
        return null;
    }

    // Events 69 and 70: the server rules the commander defeated; one already down stays as it is. Both clients
    // compute every hit, so a ruling only matters where the server's count differs from theirs; it arrives among
    // the mover's own swaps and casts in an order that differs between the two clients, so it applies where both
    // stand at the same point: at the next hand-over, once its casts have landed, or at the result.
    void Defeat(S_Commander[] team, int slot)
    {
        if (slot < team.Length) pendingDefeats.Add((team[slot], handOversBegun));
    }

    readonly List<(S_Commander Commander, int HeardAfter)> pendingDefeats = [];

    // The rulings heard after at most that many hand-overs, in the order they came.
    void ApplyRulings(int heardAfter)
    {
        var applied = 0;
        while (applied < pendingDefeats.Count && pendingDefeats[applied].HeardAfter <= heardAfter)
        {
            if (pendingDefeats[applied].Commander is { isDefeated: false } commander) commander.ThisHealth = 0;
            applied++;
        }
        pendingDefeats.RemoveRange(0, applied);
    }

    S_Commander? OwnAt(int slot) => slot < playerTeamCommanders.Length ? playerTeamCommanders[slot] : null;
}
