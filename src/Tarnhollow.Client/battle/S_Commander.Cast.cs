using System.Collections;
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Battle;

// Casting: the local player's casts from the ability panel, the opponent's casts replayed on this client, and the
// skills placed on a board tile. Both sides run the same effects; only the caster's client reports them.
public sealed partial class S_Commander
{
    /// <summary>
    /// These alias the protocol's cast variants because the same number picks the skill's values
    /// here and travels in the cast events.
    /// </summary>
    public const int CastOlder = CastVariant.Single;
    public const int CastMain = CastVariant.Main;
    public const int CastSub = CastVariant.SubSkill;

    public const string CastsSuffix = " casts";
    /// <summary>
    /// Skill strengths are whole numbers, so a buff of 3 becomes a modifier of about 0.3.
    /// </summary>
    public const double ModifierStep = 0.1;

    public const float HealFlashStartScale = 0.075f;
    public const float HealFlashPeakScale = 0.15f;
    public const float HealFlashEndScale = 0.125f;
    public const float HealFlashGrowSeconds = 0.5f;
    public const float HealFlashFadeSeconds = 0.25f;
    public const float ColourChangePulseScale = 0.5f;
    public const float ColourChangePulseSeconds = 0.5f;

    public static readonly Colour HealGreen = new(0, 1, 0, 1);
    public static readonly Colour ChargeCyan = new(0, 1, 1, 1);
    public static readonly Colour PanaceaWhite = new(1, 1, 1, 1);

    /// <summary>Template of the sparkle left on a tile whose colour this commander changes; none when empty.</summary>
    public string sparklyTemplate = "";

    /// <summary>Raised when the ability panel fires this commander's main skill, with the chosen opposing lane.</summary>
    public event Action<S_Commander, int>? MainSkillRequested;

    /// <summary>Raised when the ability panel fires this commander's sub skill, with the chosen opposing lane.</summary>
    public event Action<S_Commander, int>? SubSkillRequested;

    public void RequestMainSkill(int lane)
    {
        // Subscribers hear of the request before CastLocally checks the phase, so the event is
        // raised even when the cast is then refused, and before any charges are spent.
        MainSkillRequested?.Invoke(this, lane);
        OnMainSkillUsed(lane);
    }

    public void RequestSubSkill(int lane)
    {
        SubSkillRequested?.Invoke(this, lane);
        OnSubSkillUsed(lane);
    }

    public void OnMainSkillUsed(int _forceTargeting) => CastLocally(_forceTargeting, sub: false);

    public void OnSubSkillUsed(int _forceTargeting) => CastLocally(_forceTargeting, sub: true);

    void CastLocally(int forceTargeting, bool sub)
    {
        // 1. Only once the board has settled and the skill phase allows it.
        if (Pvp is not { returnFillStatus: false, enablePostPhaseSkill: true })
        {
            // Also reached when there is no battle controller, since a null Pvp fails the pattern.
            // Nothing has been spent or started by this point.
            HideSkillButtons();
            return;
        }

        // 2.
        isMain = !sub;
        // Both flags are set before the placement branch returns, because FinishSkillPlacement
        // reads them later to know which cost to take.
        isSub = sub;

        // 3. A placed kind waits for its tile; the charges go when it is chosen.
        if (sub ? subPlacementTypeSkill : placementTypeSkill)
        {
            // Returning here skips the deduction below, so opening or cancelling a placement costs
            // nothing.
            UseSkillPlacement();
            return;
        }

        // 4.
        UseSkill(sub ? subSkillType : skillType, forceTargeting, sub ? CastSub : CastMain);

        // 5.
        charges -= sub ? subSkillCost : skillCost;
        // Runs after the deduction so that the check sees the charges that are left.
        CheckSkillCondition();
        C_Grid.instance?.CloseAllPlacement();
    }

    public void UseSkill(SkillTypeTemp whichSkill, int targettedCommander, int isSubMain)
    {
        var (damage, duration) = !newSkillCastType ? (skillDamage, skillDuration) : isSubMain switch
        {
            CastMain => (skillDamage, skillDuration),
            CastSub => (subSkillDamage, subSkillDuration),
            _ => (0, 0),
        };
        // A local cast is told to the server as it is committed, not once its banner has gone: by then the skill
        // phase may be over, and a cast the server refuses would be one that only the caster's side saw.
        if (playerControlled && Pvp is { practiceMode: false } pvp)
        {
            if (IsTargeted(whichSkill) && targettedCommander < 0) targettedCommander = ReturnRandomTarget(false);
            var casterSlot = pvp.ReturnCommanderCasting(this);
            if (ReportedTarget(whichSkill, targettedCommander, casterSlot) is { } reported)
                Report(EventCode.Cast, new SkillCast((int)whichSkill, casterSlot, reported, isSubMain).ToPayload());
        }
        pendingCast = (whichSkill, damage, duration, isSubMain, targettedCommander);
        if (Pvp is { } counting) counting.castsUnderWay++;
        StartRoutine(castLoop.Next());
    }

    static bool IsTargeted(SkillTypeTemp kind) =>
        kind is SkillTypeTemp.SINGLE or SkillTypeTemp.SINGLE_VAMPIRE or SkillTypeTemp.SINGLE_TOXIC or SkillTypeTemp.SILENCE;

    // The target event 34 carries for a kind, or null for a kind that is not reported (its effect travels otherwise,
    // or it has none). A targeted kind without a standing target is not cast at all.
    int? ReportedTarget(SkillTypeTemp kind, int target, int casterSlot) => kind switch
    {
        _ when IsTargeted(kind) => target >= 0 && target < OpposingTeam().Length ? target : null,
        SkillTypeTemp.BARRIER => casterSlot,
        SkillTypeTemp.MULTIPLE or SkillTypeTemp.HEAL_ALL or SkillTypeTemp.HEAL_ADJACENT or SkillTypeTemp.RESTORE_CHARGE
            or SkillTypeTemp.PANACEA or SkillTypeTemp.RIPOSTE or SkillTypeTemp.SMOKE or SkillTypeTemp.DISRUPT
            or SkillTypeTemp.DISCO or SkillTypeTemp.BUFF_DEFENSE_SELF or SkillTypeTemp.BUFF_DAMAGE_ALL
            or SkillTypeTemp.BUFF_DAMAGE_SELF or SkillTypeTemp.DEBUFF_DAMAGE_ALL => SkillCast.NoTarget,
        _ => null,
    };

    // The cast a new run of UseSkill_aux takes as it starts, and its routine and banner test, made with the commander.
    (SkillTypeTemp Skill, int Damage, int Duration, int IsSubMain, int Target) pendingCast;
    readonly RoutineLoop castLoop, placementLoop;
    readonly Func<bool> castBannerGone;

    /// <summary>
    /// The finished text and the name instance it was built from.
    /// </summary>
    string? castBanner, castBannerOf;

    // "<name> casts", made again only when the name changes.
    string CastBanner()
    {
        // Compares the string instance, not its letters: an equal name held in another string only
        // costs one rebuild, while the usual case needs no character comparison.
        if (!ReferenceEquals(castBannerOf, commanderName))
        {
            castBannerOf = commanderName;
            castBanner = commanderName + CastsSuffix;
        }
        return castBanner!;
    }

    IEnumerator UseSkill_aux()
    {
        while (true)
        {
            var (whichSkill, setSkillDamage, setSkillDuration, isSubMain, targettedCommander) = pendingCast;

            // 1. The banner, and nothing more until it has gone.
            if (Pvp is { } pvp)
            {
                pvp.CueFeedback(CastBanner(), CastName(isSubMain), Colour.White, 0f);
                yield return Wait.Until(castBannerGone);
            }
            CastEffect(whichSkill, setSkillDamage, setSkillDuration, isSubMain, targettedCommander);
            if (Pvp is { } counting) counting.castsUnderWay--;
            yield return RoutineLoop.RunEnd;
        }
    }

    void CastEffect(SkillTypeTemp whichSkill, int setSkillDamage, int setSkillDuration, int isSubMain, int targettedCommander)
    {
        var pvp = Pvp;
        var opposing = OpposingTeam();
        var own = OwnTeam();
        var reports = playerControlled && pvp is { practiceMode: false };
        var casterSlot = pvp?.ReturnCommanderCasting(this) ?? -1;

        // 2. and 3. The shots and their target: a single one at the chosen slot, else at the marked or a random one.
        S_Commander? target = null;
        var targetSlot = -1;
        if (IsTargeted(whichSkill))
        {
            targetSlot = targettedCommander >= 0 ? targettedCommander : playerControlled ? ReturnRandomTarget(false) : RandomStanding(opposing);
            if (targetSlot < 0 || targetSlot >= opposing.Length)
            {
                World.Log.Warning($"{commanderName}'s {whichSkill} has no target");
                return;
            }
            target = opposing[targetSlot];
            if (whichSkill != SkillTypeTemp.SILENCE) FireProjectile(target, whichSkill, setSkillDamage, setSkillDuration);
        }
        else if (whichSkill == SkillTypeTemp.MULTIPLE)
        {
            foreach (var c in opposing)
                if (!c.isDefeated) FireProjectile(c, whichSkill, setSkillDamage, setSkillDuration);
        }

        // 4. The effect, then the heals the server is told of (the cast itself was told as it was committed).
        switch (whichSkill)
        {
            case SkillTypeTemp.SINGLE:
            case SkillTypeTemp.SINGLE_TOXIC:
                break;

            // Its heal is told as it lands, by what the caster gained (S_CommanderProjectile.SetUniqueStatus).
            case SkillTypeTemp.SINGLE_VAMPIRE:
                return;

            case SkillTypeTemp.MULTIPLE:
                break;

            case SkillTypeTemp.RESTORE_CHARGE:
                foreach (var c in own)
                {
                    if (c == this) continue;
                    c.IncreaseCharges(true, setSkillDamage);
                    c.ShowHealed(true, 1);
                }
                break;

            case SkillTypeTemp.HEAL_ALL:
                PlaySkillSound(healSkillAudio);
                foreach (var c in own)
                {
                    if (c.isDefeated) continue;
                    c.ThisHealth += setSkillDamage;
                    c.ShowHealed(false, 0);
                }
                if (reports) Report(EventCode.HealAll, new HealAll(setSkillDamage).ToPayload());
                return;

            case SkillTypeTemp.HEAL_ADJACENT:
                var healed = reports ? new List<int>(2) : null;
                HealNeighbours(own, setSkillDamage, healed);
                if (healed != null)
                    foreach (var slot in healed) Report(EventCode.Heal, new Heal(setSkillDamage, slot).ToPayload());
                return;

            case SkillTypeTemp.PANACEA:
                foreach (var c in own)
                {
                    if (c.isDefeated) continue;
                    c.ShowHealed(true, 2);
                    c.toxicTurn = 0;
                    c.ToxinIndicatorDestroy();
                    c.SilenceIndicatorDestroy();
                    c.DebuffIndicatorDestroy();
                }
                return;

            case SkillTypeTemp.RIPOSTE:
                PlaySkillSound(riposteSkillAudio);
                RiposteIndicatorCreate(setSkillDuration);
                break;

            case SkillTypeTemp.BARRIER:
                PlaySkillSound(barrierSkillAudio);
                BarrierHealth = setSkillDamage;
                break;

            case SkillTypeTemp.SMOKE:
                PlaySkillSound(smokeSkillAudio);
                pvp?.StartCloudTransparencyCycle(playerControlled);
                break;

            case SkillTypeTemp.SILENCE:
                PlaySkillSound(silenceSkillAudio);
                // The caster's client only shows it; the silenced side keeps the real flag.
                // The caster's count matches the victim's, so the overlay lasts on both screens as the silence does.
                if (playerControlled) target!.SilenceIndicatorCreate(setSkillDuration + 1);
                else target!.DisableSkill(DisableSilence, setSkillDuration + 1);
                break;

            case SkillTypeTemp.DISRUPT:
                PlaySkillSound(disruptSkillAudio);
                foreach (var c in opposing)
                {
                    if (playerControlled) ShowDisrupt(c.disruptObject);
                    else c.DisableSkill(DisableCharges, setSkillDamage);
                }
                break;

            case SkillTypeTemp.DISCO:
                // The disco plays for the side that has to look at it.
                if (!playerControlled && pvp != null)
                {
                    pvp.thisAudioManager?.SetVolume(AudioCategory.BGM, 0f);
                    pvp.thisAudioManager?.PlaySoundNormal(discoAudio, AudioCategory.SFXGameplay);
                    pvp.StartDiscoCycle();
                }
                break;

            case SkillTypeTemp.SHUFFLE:
                // The replaying side's own team is re-ordered by the caster's report of the new order instead.
                pvp?.ReInitCommanderPosition(playerControlled, null, null);
                return;

            case SkillTypeTemp.BUFF_DEFENSE_SELF:
                buffDefenseModifier = setSkillDamage * ModifierStep;
                buffDefenseTurn = setSkillDuration;
                BuffDefenseIndicatorCreate();
                break;

            case SkillTypeTemp.BUFF_DAMAGE_ALL:
                foreach (var c in own)
                {
                    c.buffAttackSquadTurn = setSkillDuration + 1;
                    c.buffSkillAttackSquadModifier = c.buffUnitAttackSquadModifier = setSkillDamage * ModifierStep;
                }
                BuffIndicatorCreate(true);
                break;

            case SkillTypeTemp.BUFF_DAMAGE_SELF:
                buffAttackSoloTurn = setSkillDuration + 1;
                buffSkillAttackSoloModifier = buffUnitAttackSoloModifier = setSkillDamage * ModifierStep;
                BuffIndicatorCreate(false);
                break;

            case SkillTypeTemp.DEBUFF_DAMAGE_ALL:
                foreach (var c in opposing)
                {
                    c.debuffAttackTurn = setSkillDuration;
                    c.debuffSkillAttackModifier = c.debuffUnitAttackModifier = setSkillDamage * ModifierStep;
                    c.DebuffIndicatorCreate();
                }
                break;

            // Placed kinds land through their tile; the rest have no effect and are not reported.
            default:
                return;
        }

    }

    // Left neighbour first, then right; the slots healed go into `healed`, for the reports.
    void HealNeighbours(S_Commander[] own, int amount, List<int>? healed)
    {
        var s = Array.IndexOf(own, this);
        if (s < 0) s = 0;
        // Slots do not wrap round. In a team of three, a caster in slot 0 tries -1 and 1 and heals
        // only slot 1, while one in slot 1 heals 0 and then 2.
        foreach (var n in (ReadOnlySpan<int>)[s - 1, s + 1])
        {
            if (n < 0 || n >= own.Length || own[n].isDefeated) continue;
            own[n].ThisHealth += amount;
            own[n].ShowHealed(false, 0);
            healed?.Add(n);
        }
    }

    string CastName(int isSubMain) => isSubMain switch
    {
        CastMain => skillName,
        CastSub => subSkillName,
        _ => "",
    };

    S_Commander[] OpposingTeam()
    {
        // The empty team makes the loops over opponents do nothing and a single-target skill stop
        // at its range check.
        if (Pvp is not { } pvp) return [];
        // Opposing is relative to this commander: for one the opponent controls, it is the local
        // player's team.
        return playerControlled ? pvp.ReturnEnemyList(false) : pvp.ReturnPlayerCommander(false);
    }

    int RandomStanding(S_Commander[] team)
    {
        // Counting first guarantees that the loop below can end, since it redraws until it hits a
        // standing commander. With only slot 1 of three standing, draws of 0 and 2 are thrown
        // away.
        var standing = 0;
        foreach (var c in team)
            if (!c.isDefeated) standing++;
        if (standing == 0) return -1;
        while (true)
        {
            var slot = World.Random.Range(0, team.Length);
            if (!team[slot].isDefeated) return slot;
        }
    }

    void Report(byte code, object[] payload) => World.Realtime.RaiseEvent(code, payload);

    void PlaySkillSound(AudioClip? clip) => Pvp?.thisAudioManager?.PlaySoundOneShot(clip, AudioCategory.SFXGameplay);

    // The caster sees its disrupt fall on each opponent; the charges are lost only on the opponent's own client.
    static void ShowDisrupt(GameObject? overlay)
    {
        if (overlay == null) return;
        // Finishes a disrupt still playing, so its leftover tweens do not fight the new ones over
        // position and alpha.
        overlay.KillTweens(complete: true);
        overlay.LocalPosition = new Vector3(0, DisruptStartHeight, 0);
        overlay.SetActive(true);
        overlay.Colour = overlay.Colour.WithAlpha(0f);
        overlay.FadeTo(1f, 0.5f);
        // Timeline: visible by 0.5 s, held until 1 s, gone at 1.5 s. The one-second move ends just
        // as this fade begins.
        overlay.FadeTo(0f, 0.5f).SetDelay(1f);
        overlay.MoveLocalY(DisruptEndHeight, 1f).SetEase(Ease.OutBack);
    }

    /// <summary>The flash on a healed commander: green, or cyan (<paramref name="colorType"/> 1) or white (2) when overridden.</summary>
    public void ShowHealed(bool overrideColor, int colorType)
    {
        // Stored before the start, as with a cast, because the routine reads its arguments from
        // this field.
        pendingHeal = (overrideColor, colorType);
        StartRoutine(healLoop.Next());
    }

    (bool OverrideColor, int ColorType) pendingHeal;
    readonly RoutineLoop healLoop;

    IEnumerator HealedIndicator()
    {
        while (true)
        {
            var (overrideColor, colorType) = pendingHeal;
            // A commander without a healing object skips the flash but still reaches RunEnd, so
            // the loop stays reusable.
            if (healingObject is { } flash)
            {
                var colour = !overrideColor ? HealGreen : colorType switch
                {
                    1 => ChargeCyan,
                    2 => PanaceaWhite,
                    _ => HealGreen,
                };

                flash.KillTweens(complete: true);
                flash.LocalScale = new Vector3(HealFlashStartScale);
                // An overridden flash starts cyan whatever its type, so the white one shifts from
                // cyan to white as it grows. The low alpha makes it swell in rather than pop.
                flash.Colour = (overrideColor ? ChargeCyan : HealGreen).WithAlpha(0.25f);
                flash.SetActive(true);
                flash.ColourTo(colour, HealFlashGrowSeconds);
                flash.ScaleTo(HealFlashPeakScale, HealFlashGrowSeconds);
                // The waits match the tween lengths, so shrinking starts when growth is done and
                // the object is hidden after 0.75 s in all.
                yield return Wait.Seconds(HealFlashGrowSeconds);

                flash.FadeTo(0f, HealFlashFadeSeconds);
                flash.ScaleTo(HealFlashEndScale, HealFlashFadeSeconds);
                yield return Wait.Seconds(HealFlashFadeSeconds);

                flash.SetActive(false);
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    public void UseSkillPlacement()
    {
        if (C_Grid.instance is not { } grid) return;

        // A second press of the same skill cancels.
        if (grid.isInSkillPlacement && grid.currentSkillRef == this)
        {
            // The test is on the commander, not on which skill was pressed, so pressing its other
            // placed skill also closes the placement.
            grid.CloseAllPlacement();
            return;
        }
        // While another commander's placement is open neither branch runs, and the press changes
        // nothing.
        if (!grid.isInSkillPlacement && grid.currentSkillRef != this)
        {
            grid.CloseAllPlacement();
            grid.MarkAvailablePlacement(this);
        }
    }

    /// <summary>The board's tile press (always a plain press): <paramref name="subMain"/> true counts as the sub skill.</summary>
    public void FinishSkillPlacement(SkillTypeTemp whichSkill, int positionX, int positionY, bool subMain) =>
        FinishSkillPlacement(whichSkill, positionX, positionY, subMain ? CastSub : CastOlder);

    public void FinishSkillPlacement(SkillTypeTemp whichSkill, int positionX, int positionY, int subMain)
    {
        SkillPlaced?.Invoke(whichSkill, positionX, positionY, subMain != CastOlder);

        // 1.
        if (newSkillCastType)
        {
            if (subMain == CastSub) whichSkill = subSkillType;
            else if (subMain == CastMain) whichSkill = skillType;
        }

        // Counted from the press: paying may end the own skill phase, whose end is told once this has landed.
        if (Pvp is { } counting) counting.castsUnderWay++;

        // 2. The caster pays and reports.
        if (playerControlled)
        {
            var slot = Pvp?.ReturnCommanderCasting(this) ?? -1;
            var reports = Pvp is { practiceMode: false };
            if (newSkillCastType)
            {
                if (isMain)
                {
                    charges -= skillCost;
                    if (reports) Report(EventCode.PlacedCast, new PlacedCast(slot, (int)whichSkill, new(positionX, positionY), CastMain).ToPayload());
                }
                if (isSub)
                {
                    charges -= subSkillCost;
                    if (reports) Report(EventCode.PlacedCast, new PlacedCast(slot, (int)whichSkill, new(positionX, positionY), CastSub).ToPayload());
                }
                isMain = false;
                isSub = false;
                CheckSkillCondition();
            }
            else
            {
                SkillHighlightEnd();
                if (reports) Report(EventCode.PlacedCast, new PlacedCast(slot, (int)skillType, new(positionX, positionY), CastOlder).ToPayload());
            }
        }

        // 3.
        pendingPlacement = (whichSkill, positionX, positionY, subMain);
        StartRoutine(placementLoop.Next());
    }

    // The placement a new run of FinishSkillPlacement_aux takes as it starts.
    (SkillTypeTemp Skill, int X, int Y, int IsSubMain) pendingPlacement;

    IEnumerator FinishSkillPlacement_aux()
    {
        while (true)
        {
            var (thisSkillType, positionX, positionY, isSubMain) = pendingPlacement;

            // 1. The banner is for the side that did not press the tile.
            if (Pvp is { } pvp)
            {
                if (isSubMain is CastMain or CastSub) pvp.CueFeedback(CastBanner(), CastName(isSubMain), Colour.White, 0f);
                yield return Wait.Until(castBannerGone);
            }
            LandPlacement(thisSkillType, positionX, positionY);
            if (Pvp is { } counting) counting.castsUnderWay--;
            yield return RoutineLoop.RunEnd;
        }
    }

    void LandPlacement(SkillTypeTemp thisSkillType, int positionX, int positionY)
    {
        if (thisSkillType is not (SkillTypeTemp.COLORCHANGE or SkillTypeTemp.TRAP)) return;
        if (C_Grid.instance is not { } grid || positionX < 0 || positionY < 0 || positionX >= grid.tiles.GetLength(0)
            || positionY >= grid.tiles.GetLength(1) || grid.tiles[positionX, positionY] is not { IsDestroyed: false } tile)
        {
            World.Log.Warning($"{commanderName}'s {thisSkillType} has no tile at ({positionX}, {positionY})");
            return;
        }

        // 2.
        if (thisSkillType == SkillTypeTemp.COLORCHANGE)
        {
            PlaySkillSound(colorChangeSkillAudio);
            if (sparkles.Take() is { } sparkle)
            {
                sparkle.Position = tile.GameObject.Position;
                sparkle.SetActive(true);
            }
            var picture = tile.GetColored?.sprite?.GameObject ?? tile.GameObject;
            tile.SetColourAfter(picture.ScaleTo(ColourChangePulseScale, ColourChangePulseSeconds).SetLoops(2, LoopType.Yoyo), commanderColor);
            return;
        }

        // 3. Only the caster's client shows the icon; the other is warned that a trap is somewhere.
        PlaySkillSound(trapSkillAudio);
        if (!playerControlled) Pvp?.CycleWarningSymbol();
        tile.rigged = true;
    }

    // The caster's sparkles, kept for its next colour changes.
    readonly Pool<GameObject> sparkles;

    GameObject? MakeSparkle()
    {
        if (sparklyTemplate.Length == 0 || World.Resources.Instantiate(sparklyTemplate) is not { } made) return null;
        made.SetActive(false);
        if (made.GetComponent<S_Sparkle>() is { } sparkle) sparkle.pooled = true;
        return made;
    }
}
