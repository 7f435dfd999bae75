using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>
/// An attack unit: released from a cleared tile, it flies up or down its lane and hits the first commander that
/// covers it, or times out and charges the player's commanders of its colour.
/// </summary>
public sealed class S_Unit : Component
{
    // Made with the object, before play: a first use in the middle of a match makes nothing.
    public S_Unit()
    {
        timeOut = new TickRoutine(TimedOut);
        locationCheck = new TickRoutine(CheckLocation);
    }

    public const float FlightSeconds = 0.75f;
    public const float TimeOutSeconds = 0.9f;
    public const float CheckSeconds = 0.015f;
    public const float FlightHeight = 10f;

    public GameObject? spriteObject;
    public S_UnitTrail? spriteParticle;
    public GameObject? spriteParticleRenderRef;
    public ColorType thisType;
    public int initDamage = 1;
    public int currentMultiplier;
    public bool postMatchCalculation;
    public bool riggedUnit;
    public int xPosition;
    public S_Commander? primaryTarget;
    public S_Commander? collidedCommander;
    public RoutineHandle? loopingPositionCheck;
    public RoutineHandle? deactivateRoutineCheck;

    /// <summary>It has passed its target's height: its hit waits for every unit released before it.</summary>
    public bool arrived;
    /// <summary>Its time-out has run: unless it arrived, it charges when its turn to land comes.</summary>
    public bool timedOut;

    Tween? movement;
    // Made once per unit: a pooled unit flies many times a match.
    readonly TickRoutine timeOut;
    readonly TickRoutine locationCheck;

    static IBattleMatch? Pvp => IBattleMatch.Seat.Current;

    public int GetInitDamage() => initDamage;

    /// <summary>True while the unit flies at the opponent's commanders at the top.</summary>
    public bool FliesUp => (Pvp?.whosePlayerTurn ?? false) != riggedUnit;

    protected override void OnEnable()
    {
        initDamage = Pvp?.ReturnCommanderColorMatch(thisType) ?? 0;
        movement?.Complete();
        movement = null;
        StopRoutine(loopingPositionCheck);
    }

    public void Launch()
    {
        arrived = timedOut = false;
        FindTarget();
        DoMovement();
    }

    public void FindTarget()
    {
        primaryTarget = null;
        if (Pvp is not { } pvp) return;
        var team = FliesUp ? pvp.ReturnEnemyList(false) : pvp.ReturnPlayerCommander(false);
        foreach (var c in team)
        {
            if (!c.lanesOccupied.Contains(xPosition)) continue;
            primaryTarget = c;
            return;
        }
    }

    public void DoMovement()
    {
        // 1. The flight time.
        var seconds = FlightSeconds * World.Random.Range(0.85f, 1f);

        // 2. The time-out.
        StopRoutine(deactivateRoutineCheck);
        deactivateRoutineCheck = StartRoutine(timeOut.Restart(TimeOutSeconds));

        // 3. The trail.
        spriteParticle?.Play();

        // 4. Which way.
        var up = FliesUp;
        if (spriteObject != null) spriteObject.LocalScale = spriteObject.LocalScale with { Y = MathF.Abs(spriteObject.LocalScale.Y) * (up ? 1 : -1) };
        if (spriteParticle != null) spriteParticle.flip = up ? Vector3.Zero : Vector3.UnitY;
        var targetHeight = GameObject.LocalPosition.Y + (up ? FlightHeight : -FlightHeight);

        // 5. Slow start, fast end.
        movement = GameObject.MoveLocalY(targetHeight, seconds).SetEase(Ease.InQuint);

        // 6. Watch for the target.
        StopRoutine(loopingPositionCheck);
        if (primaryTarget == null) FindTarget();
        loopingPositionCheck = StartRoutine(locationCheck.Restart(CheckSeconds));
    }

    // Units land in the order they were released, whatever the frames made of their flights: a unit that arrives
    // or times out early waits for the ones before it, so both clients apply the same hits to the same health.
    bool TimedOut()
    {
        timedOut = true;
        C_GameManager.instance?.LandInOrder();
        return false;
    }

    // Every check: once the unit passes its target's height it has arrived; with no target, one is looked for
    // before the next check. Which commander it hits is decided when its turn to land comes.
    bool CheckLocation()
    {
        if (primaryTarget is { } target && Passed(target))
        {
            arrived = true;
            C_GameManager.instance?.LandInOrder();
            return false;
        }
        if (primaryTarget == null) FindTarget();
        return true;
    }

    /// <summary>
    /// Its turn to land, every unit released before it having landed: it hits the first standing commander that
    /// covers its lane now, once past its height; with none it flies on to its time-out and charges. True once it
    /// has landed either way, false while it flies on.
    /// </summary>
    public bool Land()
    {
        FindTarget();
        if (primaryTarget is { isDefeated: false } target && Passed(target))
        {
            collidedCommander = target;
            PreemptiveDamageCalculation();
            if (!GameObject.ActiveSelf) return true;
            // Held back by the match's flags, it flies on to its time-out.
            if (!timedOut)
            {
                arrived = false;
                return false;
            }
        }
        if (timedOut)
        {
            C_GameManager.instance?.FillCommanderCharges(thisType);
            Deactivate();
            return true;
        }
        // Not past the commander the landing order gave it yet: it watches again.
        arrived = false;
        StopRoutine(loopingPositionCheck);
        loopingPositionCheck = StartRoutine(locationCheck.Restart(CheckSeconds));
        return false;
    }

    // Reached once past the target's height in the direction of flight: a trap's unit flies at the mover's own
    // team, the other way from the turn's other units, on both clients.
    bool Passed(S_Commander target)
    {
        var y = GameObject.Position.Y;
        var targetY = target.GameObject.Position.Y;
        return FliesUp ? y > targetY : y < targetY;
    }

    void PreemptiveDamageCalculation()
    {
        if (collidedCommander == null || !BattleFlags.UnitsDealDamage) return;
        S_DamageManager.instance?.InflictDamage(collidedCommander, thisType, initDamage, 1.0, currentMultiplier, postMatchCalculation,
            riggedUnit, false);
        StopRoutine(deactivateRoutineCheck);
        Deactivate();
    }

    public void Deactivate()
    {
        arrived = timedOut = false;
        StopRoutine(loopingPositionCheck);
        primaryTarget = null;
        collidedCommander = null;
        spriteParticle?.Stop();
        movement?.Complete();
        movement = null;
        GameObject.SetActive(false);
    }
}
