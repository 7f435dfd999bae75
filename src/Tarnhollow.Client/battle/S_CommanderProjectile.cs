using System.Collections;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// A skill's shot: flies straight at one commander, hits it as a skill and removes itself: hidden for the next shot
/// when it belongs to its caster's pool, else destroyed.
/// </summary>
public sealed class S_CommanderProjectile : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_CommanderProjectile()
    {
        land = Land;
    }

    public const float FlightSeconds = 0.2f;

    // Just before the landing, so the target's health is still the one before the hit.
    public const float SideEffectDelay = 0.18f;

    public const int ToxinDivisor = 5;

    public Image? thisSpriteRenderer;
    public ColorType skillColor;
    public int damage;
    public double damageModifier;

    /// <summary>Kept for reuse: hidden at the hit instead of destroyed.</summary>
    public bool pooled;

    S_Commander? target;
    readonly Action land;

    public void SetMovementCourse(S_Commander toPosition)
    {
        // 1. Face the target: the picture's up direction along the line of flight.
        var to = toPosition.GameObject.Position;
        var along = to - GameObject.Position;
        if (thisSpriteRenderer != null && (along.X != 0 || along.Y != 0))
            thisSpriteRenderer.GameObject.LocalRotation = FacingDegrees(along.X, along.Y);

        // 2. and 3. Straight there at an even speed, then the hit.
        target = toPosition;
        GameObject.MoveWorldTo(to, FlightSeconds).SetEase(Ease.Linear).OnComplete(land);
    }

    void Land() => PreemptiveDamageCalculation(target!);

    /// <summary>The counter-clockwise turn in degrees that points the up direction along (x, y).</summary>
    public static float FacingDegrees(float x, float y) => MathF.Atan2(-x, y) * (180f / MathF.PI);

    public void PreemptiveDamageCalculation(S_Commander thisCommander)
    {
        S_DamageManager.instance?.InflictDamage(thisCommander, skillColor, damage, damageModifier, 0, false, false, true);
        if (IBattleMatch.Seat.Current is { } counting) counting.castsUnderWay--;
        target = null;
        if (pooled) GameObject.SetActive(false);
        else World.Destroy(GameObject);
    }

    /// <summary>
    /// The side effect of <paramref name="thisSkill"/> on <paramref name="thisCommander"/> for the caster
    /// <paramref name="firedCommander"/>; the caster applies it <see cref="SideEffectDelay"/> after the launch.
    /// </summary>
    public static void SetUniqueStatus(S_Commander thisCommander, S_Commander firedCommander, SkillTypeTemp thisSkill, int duration, int damage)
    {
        switch (thisSkill)
        {
            // 2. The caster takes what the hit would take, up to all the target has left; its own factor is not applied.
            case SkillTypeTemp.SINGLE_VAMPIRE:
                var stolen = S_DamageManager.instance?.ColorEffectivenessCalculation(firedCommander.commanderColor, thisCommander.commanderColor, damage, 1.0)
                    ?? damage;
                var before = firedCommander.currentHealth;
                firedCommander.ThisHealth += thisCommander.currentHealth < stolen ? thisCommander.currentHealth : stolen;
                // The caster's client tells the server what the caster gained, its maximum taken into account.
                if (firedCommander.playerControlled && IBattleMatch.Seat.Current is { practiceMode: false } pvp)
                    firedCommander.World.Realtime.RaiseEvent(EventCode.Heal,
                        new Heal(firedCommander.currentHealth - before, pvp.ReturnCommanderCasting(firedCommander)).ToPayload());
                break;

            // 3.
            case SkillTypeTemp.SINGLE_TOXIC:
                thisCommander.ToxinIndicatorCreate();
                thisCommander.toxicTurn = duration;
                thisCommander.toxicDamage = damage / ToxinDivisor;
                break;
        }
    }
}
