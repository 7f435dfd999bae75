using System.Collections;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Match;

/// <summary>
/// A bot that plans: each swap is the one whose lines, specials and cascades are worth most, a tile's worth being
/// the charge it gives its side's heroes of that colour and the damage its unit does to the hero covering its
/// column (more against a colour it beats, more still when it fells, nothing through a barrier, less than nothing
/// into a riposte). Depth 2 (the Champion) plans the whole turn, weighs what the settled board leaves the opponent
/// and focuses on worn-down heroes. In its skill phase it casts what is charged, aimed at the weakest target. It plays
/// either side, by the same turn, pip and timer rules as a person.
/// </summary>
public sealed class TacticalBot
{
    /// <summary>The damage a charge point is worth: a skill of about a hundred costs five to ten points.</summary>
    public const float ChargeWorth = 15f;

    /// <summary>A unit that fells its target is worth this much more.</summary>
    public const float FellingFactor = 1.5f;

    /// <summary>1 weighs single swaps; 2 follows the best ones with the turn's next swap.</summary>
    public readonly int depth;

    readonly SwapWorthPlanner planner = new();

    // The turn's routines, made with the bot, and the match each run reads as it starts: a turn makes nothing.
    readonly RoutineLoop turnLoop, opponentPhaseLoop, ownPhaseLoop, bannerLoop;
    readonly Func<bool> bannerGone;
    PVPManager turnOf = null!, opponentPhaseOf = null!, ownPhaseOf = null!, bannerOf = null!;

    public TacticalBot(int depth)
    {
        this.depth = depth;
        turnLoop = new RoutineLoop(OpponentTurnSteps);
        opponentPhaseLoop = new RoutineLoop(OpponentSkillPhaseSteps);
        ownPhaseLoop = new RoutineLoop(OwnSkillPhaseSteps);
        bannerLoop = new RoutineLoop(BannerSteps);
        bannerGone = () => bannerOf.animCueFinished;
    }

    public static TacticalBot For(PracticeDifficulty difficulty) => new(difficulty == PracticeDifficulty.Champion ? 2 : 1);

    /// <summary>The opponent's turn in practice: the same pauses as the Rookie, a planned swap at each.</summary>
    public IEnumerator OpponentTurn(PVPManager pvp)
    {
        turnOf = pvp;
        return turnLoop.Next();
    }

    IEnumerator OpponentTurnSteps()
    {
        while (true)
        {
            var pvp = turnOf;
            yield return Wait.Seconds(PracticeBot.FirstSwapDelay);
            var attempt = 0;
            while (!pvp.whosePlayerTurn && !pvp.IsEndScreenShowing)
            {
                if (pvp.gridRef is { _gridStarted: true } grid) MakeSwap(pvp, grid, ownSide: false);
                if (pvp.returnFillStatus) break;
                yield return Wait.Seconds(PracticeBot.SwapInterval);
                attempt++;
                if (attempt >= PracticeBot.Attempts && !(pvp is { whosePlayerTurn: false, returnFillStatus: false } && PVPManager.AnyPipLit(pvp.opponentTurnObject)))
                    break;
            }
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>Makes the best swap for a side: through the board's own swap, which spends a pip when it is accepted.</summary>
    public void MakeSwap(PVPManager pvp, C_Grid grid, bool ownSide)
    {
        var swap = PlanSwap(pvp, grid, ownSide);
        var (a, b) = (grid.tiles[swap.X1, swap.Y1], grid.tiles[swap.X2, swap.Y2]);
        // A person's drag marks both tiles as moved by hand; the opponent's swaps never do.
        if (ownSide) a.playerInv = b.playerInv = true;
        grid.SwapTiles(a, b);
    }

    public Swap PlanSwap(PVPManager pvp, C_Grid grid, bool ownSide)
    {
        Weigh(pvp, ownSide);
        planner.Read(grid);
        var lit = 0;
        var pips = ownSide ? pvp.playerTurnObject : pvp.opponentTurnObject;
        for (var i = 0; i < pips.Length; i++)
            if (PVPManager.IsPipLit(pips, i)) lit++;
        return planner.Best(Math.Max(1, lit), depth);
    }

    // What each colour is worth in each column to the side that moves, and to the other for its reply.
    void Weigh(PVPManager pvp, bool ownSide)
    {
        var (own, other) = ownSide ? (pvp.playerTeamCommanders, pvp.enemyTeamCommanders) : (pvp.enemyTeamCommanders, pvp.playerTeamCommanders);
        Weigh(own, other, planner.chargeWorth, planner.damageWorth, focus: depth >= 2);
        Weigh(other, own, planner.replyChargeWorth, planner.replyDamageWorth, focus: depth >= 2);
    }

    static void Weigh(S_Commander[] attackers, S_Commander[] defenders, float[,] chargeWorth, float[,] damageWorth, bool focus)
    {
        for (var colour = 0; colour < 5; colour++)
        {
            var charge = 0f;
            var damage = 0;
            foreach (var c in attackers)
            {
                if ((int)c.commanderColor != colour) continue;
                damage += c.unitDamage;
                if (!c.isDefeated && c.charges < c.maxCharges) charge += ChargeWorth;
            }
            for (var x = 0; x < SwapWorthPlanner.Columns; x++)
            {
                var target = Covering(defenders, x);
                // A unit with nobody to hit times out and charges once more.
                chargeWorth[colour, x] = target == null ? 2 * charge : charge;
                damageWorth[colour, x] = target == null ? 0 : Hit((ColorType)colour, damage, target, focus);
            }
        }
    }

    static S_Commander? Covering(S_Commander[] team, int lane)
    {
        foreach (var c in team)
            if (c.lanesOccupied.Contains(lane)) return c.isDefeated ? null : c;
        return null;
    }

    // A barrier swallows a whole hit; a riposte sends the hit back at the attackers of its colour.
    // Focused, a hit on a hero already worn down is worth up to twice as much: a fallen hero stops hitting back sooner.
    static float Hit(ColorType colour, int damage, S_Commander target, bool focus)
    {
        var dealt = damage * Effectiveness(colour, target.commanderColor);
        if (focus && target.totalHealth > 0) dealt *= 2f - Math.Clamp(target.currentHealth / (float)target.totalHealth, 0f, 1f);
        if (target.riposteMode) return -dealt;
        if (target.currentBarrierHealth > 0) return BarrierWorth;
        return dealt >= target.currentHealth ? dealt * FellingFactor : dealt;
    }

    /// <summary>A hit that only takes a barrier's charge away.</summary>
    public const float BarrierWorth = 5f;

    // The colour wheel as a factor: 2, 1 or 0.5.
    static float Effectiveness(ColorType attack, ColorType target) =>
        (S_DamageManager.instance?.ColorEffectivenessCalculation(attack, target, 100, 1.0) ?? 100) / 100f;

    /// <summary>The opponent's skill phase in practice: once the phase has opened, every charged hero casts, then the phase ends.</summary>
    public IEnumerator OpponentSkillPhase(PVPManager pvp)
    {
        opponentPhaseOf = pvp;
        return opponentPhaseLoop.Next();
    }

    IEnumerator OpponentSkillPhaseSteps()
    {
        while (true)
        {
            var pvp = opponentPhaseOf;
            yield return Wait.Seconds(PVPManager.SkillPhaseOpening);
            foreach (var caster in pvp.enemyTeamCommanders)
            {
                if (!StillOpen(pvp) || !caster.ReturnSkillAvailability()) continue;
                if (Choose(caster, pvp) is not { } cast) continue;
                Pay(caster, cast.variant);
                if (cast.x >= 0) caster.FinishSkillPlacement(cast.kind, cast.x, cast.y, cast.variant);
                else caster.UseSkill(cast.kind, cast.target, cast.variant);
                yield return WaitForBanner(pvp);
            }
            if (StillOpen(pvp)) pvp.PostPhase(SkillPhase.Over, -1);
            yield return RoutineLoop.RunEnd;
        }
    }

    static bool StillOpen(PVPManager pvp) => pvp is { whosePlayerTurn: false, alreadySentPostPhaseEvent: false, IsEndScreenShowing: false };

    /// <summary>The local side's skill phase, cast as the ability panel does; skipped once nothing more is worth casting.</summary>
    public IEnumerator OwnSkillPhase(PVPManager pvp)
    {
        ownPhaseOf = pvp;
        return ownPhaseLoop.Next();
    }

    IEnumerator OwnSkillPhaseSteps()
    {
        while (true)
        {
            var pvp = ownPhaseOf;
            foreach (var caster in pvp.playerTeamCommanders)
            {
                // A phase that has closed is left as it is (the skip below then does nothing either).
                if (!pvp.enablePostPhaseSkill || pvp.IsEndScreenShowing) break;
                if (!caster.ReturnSkillAvailability() || Choose(caster, pvp) is not { } cast) continue;
                var sub = cast.variant == S_Commander.CastSub;
                if (sub) caster.RequestSubSkill(cast.target);
                else caster.RequestMainSkill(cast.target);
                // A placed skill waits for the press of its tile.
                if (cast.x >= 0 && pvp.gridRef is { } grid && grid.tiles[cast.x, cast.y] is { skillPlacementInteract: true } tile) tile.OnPlayerPressed(false);
                yield return WaitForBanner(pvp);
            }
            if (pvp.enablePostPhaseSkill && !pvp.IsEndScreenShowing) pvp.SkipPostPhase(true);
            yield return RoutineLoop.RunEnd;
        }
    }

    IEnumerator WaitForBanner(PVPManager pvp)
    {
        bannerOf = pvp;
        return bannerLoop.Next();
    }

    IEnumerator BannerSteps()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            yield return Wait.Until(bannerGone);
            yield return Wait.Seconds(0.5f);
            yield return RoutineLoop.RunEnd;
        }
    }

    /// <summary>What one hero casts now: its main skill when affordable, else the sub; null when neither is worth casting.</summary>
    public Cast? Choose(S_Commander caster, PVPManager pvp)
    {
        if (caster.charges >= caster.skillCost && Aim(caster, caster.skillType, caster.placementTypeSkill, S_Commander.CastMain, pvp) is { } main) return main;
        if (caster.charges >= caster.subSkillCost && Aim(caster, caster.subSkillType, caster.subPlacementTypeSkill, S_Commander.CastSub, pvp) is { } sub) return sub;
        return null;
    }

    Cast? Aim(S_Commander caster, SkillTypeTemp kind, bool placed, int variant, PVPManager pvp)
    {
        var own = caster.playerControlled ? pvp.playerTeamCommanders : pvp.enemyTeamCommanders;
        var opposing = caster.playerControlled ? pvp.enemyTeamCommanders : pvp.playerTeamCommanders;
        switch (kind)
        {
            case SkillTypeTemp.NONE or SkillTypeTemp.ALL:
                return null;
            case SkillTypeTemp.SINGLE or SkillTypeTemp.SINGLE_VAMPIRE or SkillTypeTemp.SINGLE_TOXIC:
                return Weakest(caster, opposing) is var slot and >= 0 ? new Cast(kind, variant, slot, -1, -1) : null;
            case SkillTypeTemp.SILENCE:
                return MostCharged(opposing) is var loud and >= 0 ? new Cast(kind, variant, loud, -1, -1) : null;
            case SkillTypeTemp.HEAL_ALL or SkillTypeTemp.HEAL_ADJACENT or SkillTypeTemp.PANACEA:
                return Hurt(own) ? new Cast(kind, variant, -1, -1, -1) : null;
        }
        if (!placed) return new Cast(kind, variant, -1, -1, -1);
        if (pvp.gridRef is not { } grid) return null;
        var (x, y) = kind == SkillTypeTemp.COLORCHANGE ? BestRecolour(pvp, grid, caster) : TrapCell(grid, opposing);
        return x < 0 ? null : new Cast(kind, variant, -1, x, y);
    }

    // The standing opponent that falls soonest to the caster's colour.
    static int Weakest(S_Commander caster, S_Commander[] team)
    {
        var best = -1;
        var bestLeft = float.MaxValue;
        for (var i = 0; i < team.Length; i++)
        {
            var c = team[i];
            if (c.isDefeated) continue;
            var left = (c.currentHealth + c.currentBarrierHealth) / Effectiveness(caster.commanderColor, c.commanderColor);
            if (left < bestLeft)
            {
                bestLeft = left;
                best = i;
            }
        }
        return best;
    }

    static int MostCharged(S_Commander[] team)
    {
        var best = -1;
        for (var i = 0; i < team.Length; i++)
            if (!team[i].isDefeated && !team[i].silenced && (best < 0 || team[i].charges > team[best].charges)) best = i;
        return best;
    }

    static bool Hurt(S_Commander[] team)
    {
        foreach (var c in team)
            if (!c.isDefeated && c.currentHealth < c.totalHealth) return true;
        return false;
    }

    // The tile whose change to the caster's colour makes the board worth most.
    (int, int) BestRecolour(PVPManager pvp, C_Grid grid, S_Commander caster)
    {
        Weigh(pvp, caster.playerControlled);
        planner.Read(grid);
        var best = (-1, -1);
        var bestWorth = float.MinValue;
        var colour = (sbyte)caster.commanderColor;
        for (var x = 0; x < SwapWorthPlanner.Columns; x++)
        for (var y = 0; y < SwapWorthPlanner.Rows; y++)
        {
            if (grid.tiles[x, y] is not { GetColored: not null, matchable: true }) continue;
            var worth = planner.WorthRecoloured(x, y, colour);
            if (worth <= bestWorth) continue;
            bestWorth = worth;
            best = (x, y);
        }
        return best;
    }

    // A trap on a tile of the colour the opponents field most: they are the likeliest to clear it.
    static (int, int) TrapCell(C_Grid grid, S_Commander[] opposing)
    {
        Span<int> fielded = stackalloc int[5];
        foreach (var c in opposing)
            if (!c.isDefeated && (int)c.commanderColor is >= 0 and < 5) fielded[(int)c.commanderColor]++;
        var best = (-1, -1);
        var bestCount = -1;
        for (var x = 0; x < SwapWorthPlanner.Columns; x++)
        for (var y = 0; y < SwapWorthPlanner.Rows; y++)
        {
            if (grid.tiles[x, y] is not { GetColored: { } colored, rigged: false } || (int)colored.Color is < 0 or >= 5) continue;
            if (fielded[(int)colored.Color] <= bestCount) continue;
            bestCount = fielded[(int)colored.Color];
            best = (x, y);
        }
        return best;
    }

    // The charges go when the cast is made, as they do for a local cast.
    static void Pay(S_Commander caster, int variant)
    {
        caster.charges = Math.Max(0, caster.charges - (variant == S_Commander.CastSub ? caster.subSkillCost : caster.skillCost));
        caster.ShowCharges();
    }

    /// <summary>One chosen cast: a slot of the opposing team (or -1), or a tile (x, y) for a placed skill.</summary>
    public readonly record struct Cast(SkillTypeTemp kind, int variant, int target, int x, int y);
}
