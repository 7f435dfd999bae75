using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Battle;

// The lasting effects of skills: counted down at the start of each of the owner's turns, each with its overlay.
public sealed partial class S_Commander
{
    public const int DisableCharges = 1;
    public const int DisableSilence = 2;

    public const float SilenceCastFadeIn = 1.25f;
    public const float SilenceVictimFadeIn = 1f;
    public const float SilenceFadeOut = 1.25f;
    public const float DisruptStartHeight = 7.5f;
    public const float DisruptEndHeight = 3f;

    // The riposte and barrier rings: small, popped up, then settled.
    public const float RingStartScale = 0.075f;
    public const float RingPopScale = 0.125f;
    public const float RingRestScale = 0.1f;
    public const float RingGoneScale = 0.2f;
    public static readonly Colour RingStartColour = new(0, 225 / 255f, 1, 0);

    /// <summary>Template of this commander's skill projectile.</summary>
    public string commanderProjectile = "";

    /// <summary>Picture of its projectile, tinted with <see cref="representingColor"/>.</summary>
    public PixelImage? commanderProjectileSprite;

    /// <summary>The factor on its skill projectiles' damage.</summary>
    public double ReturnSkillDamageModifier() => 1 - debuffSkillAttackModifier + buffSkillAttackSoloModifier + buffSkillAttackSquadModifier;

    public void ReduceStatusCounter()
    {
        if (isDefeated) return;

        // 1. Silence.
        if (silencedTurn > 0 && silencedTurn-- == 1)
        {
            FadeOutAndHide(silenceObject, SilenceFadeOut);
            silenced = false;
        }

        // 2. Riposte.
        if (riposteTurn > 0 && riposteTurn-- == 1) RiposteIndicatorDestroy();

        // 3. Poison; the local player's side reports its own loss.
        if (toxicTurn > 0)
        {
            toxicTurn--;
            ThisHealth -= toxicDamage;
            if (Pvp is { whosePlayerTurn: true, practiceMode: false } pvp)
                World.Realtime.RaiseEvent(EventCode.Damage, new DamageReport(pvp.ReturnCommanderCasting(this), toxicDamage, DamageReport.OwnTeam).ToPayload());
            if (toxicTurn <= 0) ToxinIndicatorDestroy();
        }

        // 4. Attack debuff.
        if (debuffAttackTurn > 0 && debuffAttackTurn-- == 1) DebuffIndicatorDestroy();

        // 5. Defence buff.
        if (buffDefenseTurn > 0 && buffDefenseTurn-- == 1) BuffDefenseIndicatorDestroy();

        // 6. Own attack buff.
        if (buffAttackSoloTurn > 0 && buffAttackSoloTurn-- == 1) BuffIndicatorDestroy(false);

        // 7. Team attack buff.
        if (buffAttackSquadTurn > 0 && buffAttackSquadTurn-- == 1) BuffIndicatorDestroy(true);
    }

    /// <summary>The opponent's skill lands on one of the local player's commanders: silence (2) or charge loss (1).</summary>
    public void DisableSkill(int type, int decreaseCharges)
    {
        StopChargeIndicator();

        if (type == DisableSilence)
        {
            silencedTurn = decreaseCharges + 1;
            silenced = true;
            canUseSkill = false;
            FadeIn(silenceObject, SilenceVictimFadeIn, Ease.InExpo);
        }
        else if (type == DisableCharges)
        {
            if (disruptObject != null)
            {
                disruptObject.KillTweens(complete: true);
                disruptObject.LocalPosition = new Vector3(0, DisruptStartHeight, 0);
                disruptObject.SetActive(true);
                disruptObject.Colour = disruptObject.Colour.WithAlpha(0f);
                disruptObject.FadeTo(1f, 0.5f).SetLoops(2, LoopType.Yoyo);
                disruptObject.MoveLocalY(DisruptEndHeight, 1f).SetEase(Ease.OutBack);
            }
            canUseSkill = false;
            charges -= decreaseCharges;
            if (charges <= 0) charges = 0;
            if (skillBar.Length > 0) skillBar[0].FillTo(ChargeRatio, 0.5f);
            ShowCharges();
        }
    }

    /// <summary>The caster's view of its silence on an opponent: the counter and the overlay, not the flag.</summary>
    public void SilenceIndicatorCreate(int duration)
    {
        silencedTurn = duration + 1;
        FadeIn(silenceObject, SilenceCastFadeIn, Ease.OutQuad);
    }

    /// <summary>Silence lifted before its time: the flag, the counter and the overlay.</summary>
    public void SilenceIndicatorDestroy()
    {
        silenced = false;
        silencedTurn = 0;
        FadeOutAndHide(silenceObject, SilenceFadeOut);
    }

    public void ToxinIndicatorCreate()
    {
        toxic = true;
        toxinObject?.SetActive(true);
    }

    public void ToxinIndicatorDestroy()
    {
        toxic = false;
        toxicDamage = 0;
        toxinObject?.SetActive(false);
    }

    public void DebuffIndicatorCreate() => debuffObject?.SetActive(true);

    public void DebuffIndicatorDestroy()
    {
        debuffObject?.SetActive(false);
        debuffSkillAttackModifier = 0;
        debuffUnitAttackModifier = 0;
        debuffAttackTurn = 0;
    }

    public void BuffDefenseIndicatorCreate() => buffDefenseObject?.SetActive(true);

    public void BuffDefenseIndicatorDestroy()
    {
        buffDefenseObject?.SetActive(false);
        buffDefenseModifier = 0;
    }

    public void BuffIndicatorCreate(bool _isSquad)
    {
        if (!_isSquad)
        {
            buffSoloObject?.SetActive(true);
            return;
        }
        foreach (var c in OwnTeam())
            if (!c.isDefeated) c.buffSquadObject?.SetActive(true);
    }

    public void BuffIndicatorDestroy(bool _isSquad)
    {
        if (!_isSquad)
        {
            buffSkillAttackSoloModifier = 0;
            buffUnitAttackSoloModifier = 0;
            buffSoloObject?.SetActive(false);
            return;
        }
        foreach (var c in OwnTeam()) c.buffSquadObject?.SetActive(false);
        buffSkillAttackSquadModifier = 0;
        buffUnitAttackSquadModifier = 0;
    }

    public void RiposteIndicatorCreate(int duration)
    {
        riposteMode = true;
        riposteTurn = duration;
        RingIn(riposteObject);
    }

    public void RiposteIndicatorDestroy()
    {
        riposteMode = false;
        RingOut(riposteObject);
    }

    public void BarrierIndicatorCreate() => RingIn(barrierObject);

    public void BarrierIndicatorDestroy() => RingOut(barrierObject);

    /// <summary>
    /// Sends this commander's projectile at <paramref name="target"/> with the given magnitude and starts the side
    /// effect of <paramref name="kind"/> on this commander. Null when there is no projectile template.
    /// </summary>
    public S_CommanderProjectile? FireProjectile(S_Commander target, SkillTypeTemp kind, int damage, int duration)
    {
        if (shots.Take() is not { } shot) return null;
        shot.GameObject.SetActive(true);
        shot.GameObject.Position = GameObject.Position;
        shot.skillColor = commanderColor;
        shot.damage = damage;
        shot.damageModifier = ReturnSkillDamageModifier();
        if (shot.thisSpriteRenderer != null)
        {
            if (commanderProjectileSprite != null) shot.thisSpriteRenderer.Sprite = commanderProjectileSprite;
            shot.thisSpriteRenderer.Colour = representingColor;
        }
        if (Pvp is { } counting) counting.castsUnderWay++;
        shot.SetMovementCourse(target);
        pendingStatus = (target, kind, duration, damage);
        StartRoutine(statusLoop.Next());
        return shot;
    }

    // The caster's shots, kept for its next casts.
    readonly Pool<S_CommanderProjectile> shots;

    /// <summary>
    /// Makes <paramref name="count"/> shots at rest ahead of play, with their side effects' runs, and a sparkle, so no
    /// cast makes any.
    /// </summary>
    public void ReserveShots(int count)
    {
        shots.Reserve(count, static made => made.GameObject.SetActive(false));
        statusLoop.Reserve(count);
        sparkles.Reserve(1);
    }

    S_CommanderProjectile? MakeShot()
    {
        if (commanderProjectile.Length == 0 || World.Resources.Instantiate(commanderProjectile)?.GetComponent<S_CommanderProjectile>() is not { } made)
            return null;
        made.pooled = true;
        return made;
    }

    // The side effect a new run takes as it starts; one run a shot, several at once for a shot at every opponent.
    (S_Commander Target, SkillTypeTemp Kind, int Duration, int Damage) pendingStatus;
    readonly RoutineLoop statusLoop;

    IEnumerator UniqueStatusAfterHit()
    {
        while (true)
        {
            var (target, kind, duration, damage) = pendingStatus;
            yield return Wait.Seconds(S_CommanderProjectile.SideEffectDelay);
            S_CommanderProjectile.SetUniqueStatus(target, this, kind, duration, damage);
            yield return RoutineLoop.RunEnd;
        }
    }

    S_Commander[] OwnTeam()
    {
        if (Pvp is not { } pvp) return [this];
        return playerControlled ? pvp.ReturnPlayerCommander(false) : pvp.ReturnEnemyList(false);
    }

    static void FadeIn(GameObject? overlay, float seconds, Ease ease)
    {
        if (overlay == null) return;
        overlay.KillTweens(complete: true);
        overlay.SetActive(true);
        overlay.Colour = overlay.Colour.WithAlpha(0f);
        overlay.FadeTo(1f, seconds).SetEase(ease);
    }

    static void FadeOutAndHide(GameObject? overlay, float seconds)
    {
        if (overlay == null) return;
        overlay.KillTweens(complete: true);
        overlay.FadeTo(0f, seconds).OnComplete(overlay.SwitchOff);
    }

    static void RingIn(GameObject? ring)
    {
        if (ring == null) return;
        ring.KillTweens(complete: true);
        ring.SetActive(true);
        ring.Colour = RingStartColour;
        ring.LocalScale = new Vector3(RingStartScale);
        ring.FadeTo(1f, 0.25f);
        ring.ScaleTo(RingPopScale, 0.25f);
        // Made now, it reads its start when its delay ends, so finishing the tweens early still lands on the rest size.
        ring.ScaleTo(RingRestScale, 0.25f).SetDelay(0.75f);
    }

    static void RingOut(GameObject? ring)
    {
        if (ring == null) return;
        ring.KillTweens(complete: true);
        ring.ColourTo(Colour.White.WithAlpha(0f), 0.25f);
        ring.ScaleTo(RingGoneScale, 0.25f).OnComplete(ring.SwitchOff);
    }
}
