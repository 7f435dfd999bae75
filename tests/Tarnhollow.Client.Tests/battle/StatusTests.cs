/*
 * Checks how a commander's status effects (riposte, attack and defence changes, poison, silence,
 * disrupt, barrier) start, count down and clear, in their numbers and in their overlays. Each test
 * gets a battle from Dressed, puts a status on one commander directly or through Apply, and then
 * calls ReduceStatusCounter once for each simulated start of that commander's turn. Counters and
 * flags change within that call, while fades and scale changes need game time, so RunFor comes
 * before the asserts on animated visuals. Apply and Read share the same kind names and must be
 * extended together.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

public class StatusTests
{
    /// <summary>
    /// Dresses both teams, because the tests read overlays on either side. The battle is handed
    /// over undisposed, so the caller owns it and holds it in a using. Practice is the default; the
    /// poison report test passes false to get an online match.
    /// </summary>
    static BattleFixture Dressed(bool practice = true)
    {
        var battle = new BattleFixture(practice: practice);
        foreach (var c in battle.Player.Concat(battle.Enemy)) StatusArt.Dress(c);
        return battle;
    }

    // Each kind put on as its skill does, with the stored counter, and read back as on or off.
    static void Apply(S_Commander c, string kind, int stored)
    {
        // An unknown kind puts nothing on here and raises no error; it comes to light in Read,
        // which throws for it.
        switch (kind)
        {
            case "riposte":
                c.RiposteIndicatorCreate(stored);
                break;
            case "debuff":
                // The counter and both modifiers are plain fields that the caller fills in;
                // DebuffIndicatorCreate takes no arguments. Riposte differs in that its create
                // call receives the counter itself.
                c.debuffAttackTurn = stored;
                c.debuffSkillAttackModifier = c.debuffUnitAttackModifier = 0.3;
                c.DebuffIndicatorCreate();
                break;
            case "defence":
                c.buffDefenseTurn = stored;
                c.buffDefenseModifier = 0.3;
                c.BuffDefenseIndicatorCreate();
                break;
            case "solo":
                c.buffAttackSoloTurn = stored;
                c.buffSkillAttackSoloModifier = c.buffUnitAttackSoloModifier = 0.2;
                c.BuffIndicatorCreate(false);
                break;
            case "squad":
                c.buffAttackSquadTurn = stored;
                c.buffSkillAttackSquadModifier = c.buffUnitAttackSquadModifier = 0.2;
                c.BuffIndicatorCreate(true);
                break;
        }
    }

    /// <summary>
    /// For the badge kinds, "on" needs the badge showing and its modifiers above zero, so a badge
    /// without effect, or an effect without badge, reads as off. Riposte goes by its mode flag
    /// alone, since its ring is still fading when the mode has already ended.
    /// </summary>
    static (bool On, int Counter) Read(S_Commander c, string kind) => kind switch
    {
        "riposte" => (c.riposteMode, c.riposteTurn),
        "debuff" => (c.debuffObject!.ActiveSelf && c.debuffSkillAttackModifier > 0 && c.debuffUnitAttackModifier > 0, c.debuffAttackTurn),
        "defence" => (c.buffDefenseObject!.ActiveSelf && c.buffDefenseModifier > 0, c.buffDefenseTurn),
        "solo" => (c.buffSoloObject!.ActiveSelf && c.buffSkillAttackSoloModifier > 0 && c.buffUnitAttackSoloModifier > 0, c.buffAttackSoloTurn),
        "squad" => (c.buffSquadObject!.ActiveSelf && c.buffSkillAttackSquadModifier > 0 && c.buffUnitAttackSquadModifier > 0, c.buffAttackSquadTurn),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// With a stored counter of 3, the loop expects 2 and then 1 with the status still on, and the
    /// third call ends it at 0. With 1 the loop body never runs and the first call ends it. The
    /// extra call at the end shows that an expired counter stays at 0 instead of reaching -1.
    /// </summary>
    [Theory]
    [InlineData("riposte", 2)] // cast with duration 2: ends at the owner's second turn start
    [InlineData("squad", 2)] // team buff of duration 1, stored as 2
    [InlineData("solo", 3)]
    [InlineData("debuff", 1)]
    [InlineData("defence", 2)]
    public void A_status_lasts_its_counter_of_own_turn_starts_and_never_goes_below_zero(string kind, int stored)
    {
        using var battle = Dressed();
        var c = battle.Player[2];
        Apply(c, kind, stored);
        // Lets the entrance animation finish, so that the first countdown meets a settled overlay.
        battle.Game.RunFor(1.1);

        for (var tick = 1; tick < stored; tick++)
        {
            c.ReduceStatusCounter();
            battle.Game.RunFor(0.3);
            Assert.Equal((true, stored - tick), Read(c, kind));
        }
        c.ReduceStatusCounter();
        battle.Game.RunFor(0.3);
        Assert.Equal((false, 0), Read(c, kind));

        c.ReduceStatusCounter();
        Assert.Equal((false, 0), Read(c, kind));
    }

    /// <summary>
    /// The mode must drop inside the countdown call itself, without any game time passing; the ring
    /// is then given 0.3 seconds to shrink or grow to its end scale, turn transparent and
    /// deactivate.
    /// </summary>
    [Fact]
    public void Riposte_ends_with_its_ring_fading_out()
    {
        using var battle = Dressed();
        var c = battle.Player[0];
        c.RiposteIndicatorCreate(1);
        battle.Game.RunFor(1.1);
        Assert.True(c.riposteObject!.ActiveSelf);

        c.ReduceStatusCounter();
        Assert.False(c.riposteMode);
        battle.Game.RunFor(0.3);
        Assert.False(c.riposteObject.ActiveSelf);
        Assert.Equal(S_Commander.RingGoneScale, c.riposteObject.LocalScale.X, 4);
        Assert.Equal(0f, c.riposteObject.Colour.A);
    }

    [Fact]
    public void The_team_buff_badges_show_on_standing_teammates_and_all_come_down_together()
    {
        using var battle = Dressed();
        var team = battle.Player;
        // Slot 3 falls before the buff is cast, which is why the expected list has its one false
        // at index 3.
        team[3].ThisHealth = 0;
        battle.Game.RunFor(0.6);

        team[1].BuffIndicatorCreate(true);
        Assert.Equal([true, true, true, false, true], team.Select(c => c.buffSquadObject!.ActiveSelf));
        Assert.All(battle.Enemy, c => Assert.False(c.buffSquadObject!.ActiveSelf));

        // Every teammate gets a modifier so the asserts can tell the two effects of the destroy
        // call apart: the badges come down across the team, but the modifiers are zeroed on the
        // commander it was called on, and slot 0 keeps its 0.2.
        foreach (var c in team) c.buffSkillAttackSquadModifier = c.buffUnitAttackSquadModifier = 0.2;
        team[1].BuffIndicatorDestroy(true);
        Assert.All(team, c => Assert.False(c.buffSquadObject!.ActiveSelf));
        Assert.Equal((0.0, 0.0), (team[1].buffSkillAttackSquadModifier, team[1].buffUnitAttackSquadModifier));
        Assert.Equal(0.2, team[0].buffSkillAttackSquadModifier);
    }

    /// <summary>
    /// The stored damage is the total divided by ToxinDivisor, here 4 per turn, so health goes
    /// 1000, 996, 992, 988. The badge is checked before each countdown because it must still show
    /// ahead of the last loss. A fourth countdown leaves 988, as the turn and damage values were
    /// cleared with the third.
    /// </summary>
    [Fact]
    public void Poison_of_24_for_3_turns_takes_4_at_each_of_three_turn_starts_then_clears()
    {
        using var battle = Dressed();
        var c = battle.Player[1];
        c.ToxinIndicatorCreate();
        c.toxicTurn = 3;
        c.toxicDamage = 24 / S_CommanderProjectile.ToxinDivisor;

        int[] expected = [996, 992, 988];
        foreach (var health in expected)
        {
            Assert.True(c.toxinObject!.ActiveSelf);
            c.ReduceStatusCounter();
            Assert.Equal(health, c.ThisHealth);
        }
        Assert.Equal((false, 0, 0), (c.toxic, c.toxicDamage, c.toxicTurn));
        Assert.False(c.toxinObject!.ActiveSelf);

        c.ReduceStatusCounter();
        Assert.Equal(988, c.ThisHealth);
    }

    /// <summary>
    /// Health is set to 0 while three statuses are pending. The countdown must then leave all of
    /// them as they were: poison keeps its 3 turns and takes nothing from a health of 0, and
    /// silence and riposte keep their 2.
    /// </summary>
    [Fact]
    public void A_defeated_commander_counts_nothing_down()
    {
        using var battle = Dressed();
        var c = battle.Enemy[0];
        c.ToxinIndicatorCreate();
        (c.toxicTurn, c.toxicDamage, c.silencedTurn, c.riposteTurn) = (3, 50, 2, 2);
        c.ThisHealth = 0;
        battle.Game.RunFor(0.6);

        c.ReduceStatusCounter();
        Assert.Equal((0, 3, 2, 2), (c.ThisHealth, c.toxicTurn, c.silencedTurn, c.riposteTurn));
    }

    /// <summary>
    /// A loss of 4 from a health of 3 must stop at 0, not -1, and mark the commander defeated in
    /// the same call, even though the poison had another turn to run.
    /// </summary>
    [Fact]
    public void Poison_that_empties_health_defeats()
    {
        using var battle = Dressed();
        var c = battle.Player[4];
        c.currentHealth = 3;
        c.ToxinIndicatorCreate();
        (c.toxicTurn, c.toxicDamage) = (2, 4);
        c.ReduceStatusCounter();
        Assert.True(c.isDefeated);
        Assert.Equal(0, c.ThisHealth);
    }

    /// <summary>
    /// Of the three cases, just the online match on the player's own turn sends a damage event. Its
    /// payload is the slot (3), the loss (7) and the own-team marker.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void The_poison_loss_is_reported_only_online_on_the_owners_turn(bool practice, bool playersTurn, bool reported)
    {
        using var battle = Dressed(practice);
        battle.Pvp.whosePlayerTurn = playersTurn;
        var c = battle.Player[3];
        c.ToxinIndicatorCreate();
        (c.toxicTurn, c.toxicDamage) = (2, 7);
        // Empties the log so that what is found afterwards can only come from the countdown.
        battle.Sent.Clear();

        c.ReduceStatusCounter();

        var sent = battle.SentWith(EventCode.Damage);
        if (reported) Assert.Equal([[3, 7, DamageReport.OwnTeam]], sent);
        else Assert.Empty(sent);
    }

    /// <summary>
    /// Both entry points store one more than they are given. For a duration of 1 the caster's side
    /// passes 1 and holds 2, while the victim's side is passed 2 and holds 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(2, 3, 4)]
    public void Silence_counts_one_more_on_the_casters_side_and_two_more_on_the_victims(int duration, int casterCounter, int victimCounter)
    {
        using var battle = Dressed();

        // The caster's client: the opponent's counter and overlay, not its flag.
        var shown = battle.Enemy[1];
        shown.SilenceIndicatorCreate(duration);
        Assert.Equal(casterCounter, shown.silencedTurn);
        Assert.False(shown.silenced);
        Assert.Equal(0f, shown.silenceObject!.Colour.A);
        battle.Game.RunFor(S_Commander.SilenceCastFadeIn + 0.05);
        Assert.True(shown.silenceObject.ActiveSelf);
        Assert.Equal(1f, shown.silenceObject.Colour.A);

        // The victim's client: the replay passes the duration plus one.
        var victim = battle.Player[1];
        // Nine charges plus one make the skill ready first; otherwise the later refusals would
        // prove nothing about the silence.
        victim.charges = 9;
        victim.IncreaseCharges(true, 1);
        Assert.True(victim.ReturnSkillAvailability());
        victim.DisableSkill(S_Commander.DisableSilence, duration + 1);
        Assert.Equal(victimCounter, victim.silencedTurn);
        Assert.False(victim.canUseSkill);
        Assert.False(victim.skillChargeUp!.GameObject.ActiveSelf);

        // Blocked through all but the last of those turn starts.
        for (var tick = 1; tick < victimCounter; tick++)
        {
            victim.ReduceStatusCounter();
            Assert.True(victim.silenced);
            Assert.False(victim.ReturnSkillAvailability());
        }
        // The last countdown gives the skill back at once, with the charges kept, while the
        // overlay is still visible and needs SilenceFadeOut to go.
        victim.ReduceStatusCounter();
        Assert.False(victim.silenced);
        Assert.True(victim.ReturnSkillAvailability());
        Assert.True(victim.silenceObject!.ActiveSelf);
        battle.Game.RunFor(S_Commander.SilenceFadeOut + 0.05);
        Assert.False(victim.silenceObject.ActiveSelf);
    }

    /// <summary>
    /// Taking 3 from 6 leaves 3, shown as "3/10" and a bar filled to 0.3; taking 3 from 2 stops at
    /// 0. The skill is set usable beforehand, so the call itself must be what turns it off, even
    /// when there was no charge to take.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(6, 3, 3)]
    [InlineData(0, 1, 0)]
    public void Disrupt_takes_charges_but_never_below_zero(int charges, int removed, int left)
    {
        using var battle = Dressed();
        var c = battle.Player[0];
        c.charges = charges;
        c.canUseSkill = true;

        c.DisableSkill(S_Commander.DisableCharges, removed);

        Assert.Equal(left, c.charges);
        Assert.False(c.canUseSkill);
        Assert.Equal($"{left}/10", c.skillPercentage!.Value);
        var shard = c.disruptObject!;
        Assert.True(shard.ActiveSelf);
        Assert.Equal(S_Commander.DisruptStartHeight, shard.LocalPosition.Y);
        battle.Game.RunFor(1.05);
        Assert.Equal(S_Commander.DisruptEndHeight, shard.LocalPosition.Y);
        Assert.Equal(0f, shard.Colour.A);
        Assert.Equal(left / 10f, c.skillBar[0].FillAmount, 4);
    }

    /// <summary>
    /// A kind of 0 is neither silence nor disrupt here, so the 3 passed along is used for neither:
    /// the charges stay at 6, no silence counter starts and the skill remains usable.
    /// </summary>
    [Fact]
    public void Another_kind_of_disable_only_stops_the_ready_glow()
    {
        using var battle = Dressed();
        var c = battle.Player[0];
        c.IncreaseCharges(true, 6);
        Assert.True(c.skillChargeUp!.GameObject.ActiveSelf);

        c.DisableSkill(0, 3);

        Assert.False(c.skillChargeUp.GameObject.ActiveSelf);
        Assert.Equal((6, false, 0), (c.charges, c.silenced, c.silencedTurn));
        Assert.True(c.canUseSkill);
    }

    /// <summary>
    /// Both rings share one timeline: full pop scale by 0.26 seconds, still held at 0.70, and at
    /// rest scale by 1.02. Removal takes up to 0.26 seconds more and leaves the ring inactive,
    /// white and fully transparent.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Riposte_and_barrier_rings_pop_in_and_settle(bool barrier)
    {
        using var battle = Dressed();
        var c = battle.Enemy[2];
        var ring = barrier ? c.barrierObject! : c.riposteObject!;
        if (barrier) c.BarrierIndicatorCreate(); else c.RiposteIndicatorCreate(2);

        Assert.True(ring.ActiveSelf);
        Assert.Equal(S_Commander.RingStartColour, ring.Colour);
        Assert.Equal(S_Commander.RingStartScale, ring.LocalScale.X);
        battle.Game.RunFor(0.26);
        Assert.Equal((S_Commander.RingPopScale, 1f), (ring.LocalScale.X, ring.Colour.A));
        battle.Game.RunFor(0.44);
        Assert.Equal(S_Commander.RingPopScale, ring.LocalScale.X);
        battle.Game.RunFor(0.32);
        Assert.Equal(S_Commander.RingRestScale, ring.LocalScale.X);

        if (barrier) c.BarrierIndicatorDestroy(); else c.RiposteIndicatorDestroy();
        battle.Game.RunFor(0.26);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(Colour.White.WithAlpha(0f), ring.Colour);
        Assert.False(c.riposteMode);
    }

    /// <summary>
    /// Overlays must have a picture yet stay hidden until a status shows them. The null-conditional
    /// chain turns a missing overlay, image or sprite into one failed NotNull.
    /// </summary>
    [Fact]
    public void Dressing_puts_a_picture_on_every_overlay()
    {
        using var battle = Dressed();
        var c = battle.Player[0];
        GameObject?[] overlays = [c.silenceObject, c.disruptObject, c.toxinObject, c.debuffObject, c.buffDefenseObject, c.buffSoloObject,
            c.buffSquadObject, c.riposteObject, c.barrierObject];
        foreach (var overlay in overlays)
        {
            var picture = overlay?.GetComponent<Image>()?.Sprite;
            Assert.NotNull(picture);
            // Looks at the top byte of each packed pixel; a picture with zero there throughout
            // would fail.
            Assert.Contains(picture.Pixels, p => p >> 24 != 0);
            Assert.False(overlay!.ActiveSelf);
        }
        Assert.Equal(StatusArt.ProjectileTemplate, c.commanderProjectile);
        // The commander holds the projectile by template name, so that name must also be
        // registered with the world's resources.
        Assert.True(battle.World.Resources.HasTemplate(StatusArt.ProjectileTemplate));
    }
}
