using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Battle;

/// <summary>Turns one hit on one commander into a change of health or barrier, reports it and checks for a fallen team.</summary>
public sealed class S_DamageManager : Component
{
    public static S_DamageManager? instance => Singleton<S_DamageManager>.instance;

    /// <summary>Template of the hit effect spawned where a hit lands.</summary>
    public string explosionPrefab = "";

    static IBattleMatch? Pvp => IBattleMatch.Seat.Current;

    // Hit effects are pooled: one lands with every unit, many a turn.
    readonly Pool<GameObject> hitEffects;

    public S_DamageManager() => hitEffects = new(Pool<GameObject>.SwitchedOff, MakeHitEffect);

    GameObject? MakeHitEffect()
    {
        if (explosionPrefab.Length == 0 || World.Resources.Instantiate(explosionPrefab) is not { } made) return null;
        if (made.GetComponent<S_SelfDestruct>() is { } life) life.pooled = true;
        return made;
    }

    /// <summary>
    /// Fills the pool of hit effects ahead of play, hidden and with their sparks made, so the hits of a match make
    /// none. An effect draws its random numbers when it plays, so this leaves the random sequence as it was.
    /// </summary>
    public void Reserve(int count) =>
        hitEffects.Reserve(count, static made =>
        {
            foreach (var child in made.Children)
                child.GetComponent<ParticleBurst>()?.MakeParticles();
        });

    protected override void Awake()
    {
        Singleton<S_DamageManager>.Claim(this, keepAcrossScenes: false);
    }

    public void InflictDamage(S_Commander thisCommander, ColorType thisColor, int damage, double damageModifier, int multiplierCount,
        bool postCalculation, bool isRigged, bool ifSkill)
    {
        var pvp = Pvp;
        var practice = pvp?.practiceMode ?? false;

        // 1. The effect stays where the hit landed.
        if (hitEffects.Take() is { } effect)
        {
            effect.Position = thisCommander.GameObject.Position;
            // It plays as it is switched on.
            effect.SetActive(true);
        }

        // 2. Colour, combo and timer.
        var damagePass = ReturnFinalDamage(ColorEffectivenessCalculation(thisColor, thisCommander.commanderColor, damage, damageModifier),
            ifSkill, multiplierCount, postCalculation);

        // 3. Defence buff.
        if (thisCommander.buffDefenseModifier > 0) damagePass = Round((1 - thisCommander.buffDefenseModifier) * damagePass);

        // 4. What a riposte would send back: 125 % of the raw amount, same combo and timer, no colour.
        var riposteAmount = ReturnFinalDamage(ColorEffectivenessCalculation(thisColor, thisColor, damage, 1.25), ifSkill, multiplierCount,
            postCalculation);

        var slot = pvp?.ReturnCollidedCommander(thisCommander) ?? -1;
        var side1 = ReturnConditionTrigger(1, ifSkill, isRigged);
        if (thisCommander.riposteMode)
        {
            // 5.1 The attackers of the hit's colour share the riposte; with none, the hit never happened.
            var attackers = (pvp?.whosePlayerTurn ?? false) ? pvp!.ReturnPlayerCommander(false) : pvp?.ReturnEnemyList(false) ?? [];
            var count = 0;
            foreach (var c in attackers)
                if (c.commanderColor == thisColor) count++;
            if (count == 0) return;

            // 5.2 Each one's share.
            var share = riposteAmount / count;

            // 5.3 Reflect onto the attacking side. Both clients reflect; the attacker's reports it, as a loss of its
            // own team, and what the commander lost.
            var side2 = ReturnConditionTrigger(2, ifSkill, isRigged);
            for (var j = 0; j < 5; j++)
            {
                S_Commander? reflected = side1 ? At(pvp!.ReturnPlayerCommander(false), j) : side2 ? At(pvp!.ReturnEnemyList(false), j) : null;
                if (reflected == null || reflected.commanderColor != thisColor) continue;
                if (reflected.BarrierHealth > 0)
                {
                    reflected.BarrierHealth -= 1;
                    continue;
                }
                var m = reflected.buffDefenseModifier;
                var lost = m > 0 ? Round((1 - m) * share) : share;
                reflected.ThisHealth -= lost;
                if (!practice && side1) World.Realtime.RaiseEvent(EventCode.Damage, new DamageReport(j, lost, DamageReport.OwnTeam).ToPayload());
                RedundantCheck();
            }

            // 5.4 The riposting commander still takes the hit, barrier or not.
            thisCommander.ThisHealth -= damagePass;

            // 5.5 Report a hit on the opponent.
            if (slot != -1 && !BattleFlags.MatchOver && side1)
            {
                if (!practice) World.Realtime.RaiseEvent(EventCode.Damage, new DamageReport(slot, damagePass, DamageReport.EnemyTeam).ToPayload());
                RedundantCheck();
            }
        }
        else
        {
            // 6.1 A barrier swallows the whole hit.
            if (thisCommander.BarrierHealth > 0)
            {
                thisCommander.BarrierHealth -= 1;
                return;
            }

            // 6.2 The hit.
            thisCommander.ThisHealth -= damagePass;

            // 6.3 Report a hit on the opponent.
            if (slot != -1 && !BattleFlags.MatchOver && side1)
            {
                if (!practice) World.Realtime.RaiseEvent(EventCode.Damage, new DamageReport(slot, damagePass, DamageReport.EnemyTeam).ToPayload());
                RedundantCheck();
            }
        }

        // 7. Has the player's own team fallen?
        RedundantCheckOpponent();
    }

    /// <summary>The damage after the colour wheel: doubled or integer-halved by the pair, then scaled by the modifier.</summary>
    public int ColorEffectivenessCalculation(ColorType thisColor, ColorType enemyColor, int damage, double damageModifier)
    {
        var adjusted = (thisColor, enemyColor) switch
        {
            (ColorType.BLUE, ColorType.RED) or (ColorType.GREEN, ColorType.BLUE) or (ColorType.RED, ColorType.GREEN)
                or (ColorType.PURPLE, ColorType.YELLOW) or (ColorType.YELLOW, ColorType.PURPLE) => damage * 2,
            (ColorType.BLUE, ColorType.GREEN) or (ColorType.GREEN, ColorType.RED) or (ColorType.RED, ColorType.BLUE) => damage / 2,
            _ => damage,
        };
        return Round(adjusted * damageModifier);
    }

    public int ReturnColorEffectiveness(ColorType thisColor, ColorType enemyColor, int damage, double modifier) =>
        ColorEffectivenessCalculation(thisColor, enemyColor, damage, modifier);

    /// <summary>The combo and turn-timer factors; skills get neither.</summary>
    public int ReturnFinalDamage(int damagePass, bool skillCast, int comboMultiplier, bool postMatchCalculation)
    {
        if (skillCast) return damagePass;
        var factor = TimerFactor(Pvp?.lastRecordedTimerInstance ?? 0);
        if (comboMultiplier > 0 && !postMatchCalculation) damagePass = Round((comboMultiplier * 0.2 + 1) * damagePass);
        return Round(factor * damagePass);
    }

    public static double TimerFactor(int secondsLeft) => secondsLeft switch
    {
        >= 12 => 1.3,
        >= 9 => 1.1,
        >= 6 => 1.0,
        >= 3 => 0.9,
        >= 0 => 0.8,
        _ => 0,
    };

    /// <summary>Whether the attack belongs to side 1 (the local player) or side 2 (the opponent).</summary>
    public bool ReturnConditionTrigger(int playerType, bool skillPass, bool riggedUnitPass)
    {
        var turn = Pvp?.whosePlayerTurn ?? false;
        return playerType switch
        {
            1 => turn ? skillPass || !riggedUnitPass : !skillPass && riggedUnitPass,
            // A skill on the opponent's turn is the opponent's cast replayed here: its riposte goes back to the
            // opponent's team, as it does on the caster's own client.
            2 => turn ? skillPass || riggedUnitPass : skillPass || !riggedUnitPass,
            _ => false,
        };
    }

    public void RedundantCheck()
    {
        if (Pvp is not { } pvp || !AllDown(pvp.ReturnEnemyList(false))) return;
        pvp.StopCasting();
        World.Realtime.RaiseEvent(EventCode.TeamDown, new TeamDown(TeamDown.EnemyTeam).ToPayload());
    }

    public void RedundantCheckOpponent()
    {
        if (Pvp is { } pvp && AllDown(pvp.ReturnPlayerCommander(false))) World.Realtime.RaiseEvent(EventCode.TeamDown, new TeamDown(TeamDown.OwnTeam).ToPayload());
    }

    static bool AllDown(S_Commander[] team)
    {
        if (team.Length == 0) return false;
        foreach (var c in team)
            if (c.ThisHealth > 0) return false;
        return true;
    }

    static S_Commander? At(S_Commander[] team, int j) => j < team.Length ? team[j] : null;

    // Halves go to the even neighbour, as everywhere in the battle.
    static int Round(double x) => (int)Math.Round(x, MidpointRounding.ToEven);
}
