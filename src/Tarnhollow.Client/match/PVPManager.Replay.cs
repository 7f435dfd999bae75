using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// The opponent's casts, replayed on its commanders here. The server has mirrored the slots, so the caster is one of
// the enemy team; the same operations as a local cast run, and an enemy caster reports nothing.
public sealed partial class PVPManager
{
    public const byte CastReplayed = 73;
    public const byte PlacedCastReplayed = 74;
    public const int BoardColumns = 7;
    public const int BoardRows = 6;

    /// <summary>The local player may cast skills now (the skill phase sets and clears it).</summary>
    public bool enablePostPhaseSkill;

    protected override void OnEnable() => World.Realtime.EventReceived += OnCastEvent;

    protected override void OnDisable() => World.Realtime.EventReceived -= OnCastEvent;

    void OnCastEvent(byte eventCode, object? content)
    {
        if (eventCode is not (CastReplayed or PlacedCastReplayed) || instance != this) return;
        if (content is not object[] payload)
        {
            World.Log.Warning($"Match event {eventCode} refused: its payload is not an array");
            return;
        }
        var count = eventCode == CastReplayed ? 4 : 5;
        Span<int> v = stackalloc int[5];
        for (var i = 0; i < count; i++)
        {
            if (i >= payload.Length || payload[i] is not int value)
            {
                World.Log.Warning($"Match event {eventCode} refused: element {i} is missing or not an integer");
                return;
            }
            v[i] = value;
        }

        if (eventCode == CastReplayed) ReplayCast((SkillTypeTemp)v[0], v[1], v[2], v[3]);
        else ReplayPlacedCast(v[0], (SkillTypeTemp)v[1], v[2], v[3], v[4]);
    }

    /// <summary>Event 73: the enemy in <paramref name="casterSlot"/> casts at <paramref name="target"/>, a slot of the local team or -1.</summary>
    public void ReplayCast(SkillTypeTemp kind, int casterSlot, int target, int variant)
    {
        if (EnemyCaster(CastReplayed, casterSlot) is not { } caster) return;
        if (target < -1 || target >= TeamSize)
        {
            World.Log.Warning($"Match event {CastReplayed} refused: target {target} is not a slot");
            return;
        }
        caster.UseSkill(kind, target, variant);
    }

    /// <summary>Event 74: the enemy in <paramref name="casterSlot"/> placed its skill on tile (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void ReplayPlacedCast(int casterSlot, SkillTypeTemp kind, int x, int y, int variant)
    {
        if (EnemyCaster(PlacedCastReplayed, casterSlot) is not { } caster) return;
        if (x < 0 || x >= BoardColumns || y < 0 || y >= BoardRows)
        {
            World.Log.Warning($"Match event {PlacedCastReplayed} refused: ({x}, {y}) is not on the board");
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
}
