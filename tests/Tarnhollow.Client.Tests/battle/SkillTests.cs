/*
 * Checks commander skills by calling the cast methods directly or by feeding in replayed match
 * events, without going through the pointer. The nested Fixture builds a battle that is ready to
 * cast, and Arm gives a slot its skill and a full meter. A test then casts, lets game time pass
 * with Run, and compares commander state with the messages recorded in Battle.Sent. Timing matters
 * throughout: charges and the Cast message are settled at the call, while the effect waits for the
 * banner and, for a shot, for its flight.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

public class SkillTests
{
    /// <summary>
    /// An online battle in its skill phase: the teams dressed for their statuses and shots, the feedback banner, the
    /// ability panel slid in, and optionally the board laid with plain tiles. Each commander gets a heal flash.
    /// </summary>
    internal sealed class Fixture : IDisposable
    {
        // The banner holds the cast for 1.2 s; a shot then flies for 0.2 s.
        public const double CastSeconds = 1.6;

        /// <summary>
        /// The order counts: commanders are dressed and the banner and panel exist before the skill
        /// phase is opened, and the board is laid before time runs. Both options are off by
        /// default, so Battle.Grid is used only by tests that ask for a board.
        /// </summary>
        public Fixture(bool withBoard = false, bool practice = false)
        {
            Battle = new BattleFixture(practice: practice, withBoard: withBoard);
            foreach (var c in Battle.Player.Concat(Battle.Enemy))
            {
                StatusArt.Dress(c);
                var flash = World.Create("Healing", c.GameObject);
                flash.AddComponent<Image>();
                // Starts hidden, so a flash seen active later was switched on by a heal.
                flash.SetActive(false);
                c.healingObject = flash;
            }
            FeedbackTemplates.AddFeedbackBanner(World, Battle.Pvp);
            Panel = AbilityPanelTemplates.AddAbilityPanel(World);
            Panel.InitTeam(Battle.Player);
            Panel.ToggleShowAbilityPanel(true);
            // Opens the skill phase; without this flag a cast spends nothing and has no effect.
            Battle.Pvp.enablePostPhaseSkill = true;
            if (withBoard)
            {
                var grid = Battle.Grid!;
                grid.InitializeComponents();
                // Checker steps by 1 along x and by 2 along y, modulo 3, so tiles side by side
                // always differ: 0,0 is blue, 1,0 yellow and 0,1 purple.
                for (var x = 0; x < grid.xDim; x++)
                    for (var y = 0; y < grid.yDim; y++)
                        grid.SpawnNewTile(x, y, TileType.NORMAL, Checker(x, y)).GetColored?.SetColor(Checker(x, y));
                // Set by hand, and only after the tiles are in place, since the fixture lays the
                // board itself.
                grid._gridStarted = true;
            }
            // Half a second lets the set-up settle; clearing afterwards means a test sees only the
            // messages it caused.
            Battle.Game.RunFor(0.5);
            Battle.Sent.Clear();
        }

        // No three in a row anywhere, so nothing clears by itself.
        public static ColorType Checker(int x, int y) => ((x + 2 * y) % 3) switch { 0 => ColorType.BLUE, 1 => ColorType.YELLOW, _ => ColorType.PURPLE };

        public BattleFixture Battle { get; }
        public World World => Battle.World;
        public C_AbilityPanelController Panel { get; }
        public S_Commander[] Player => Battle.Player;
        public S_Commander[] Enemy => Battle.Enemy;

        /// <summary>Gives slot <paramref name="slot"/> the skill as its main (or sub) and charges it fully.</summary>
        public S_Commander Arm(int slot, SkillTypeTemp kind, int damage = 100, int duration = 2, bool sub = false)
        {
            // Only the main or the sub half of the commander is overwritten; the other half keeps
            // what the battle fixture gave it.
            var c = Player[slot];
            if (sub) (c.subSkillType, c.subSkillDamage, c.subSkillDuration, c.subSkillName) = (kind, damage, duration, kind.ToString());
            else (c.skillType, c.skillDamage, c.skillDuration, c.skillName) = (kind, damage, duration, kind.ToString());
            // Both flags are worked out again from the current kinds, so arming one half cannot
            // leave a stale placement flag on either.
            c.placementTypeSkill = c.skillType is SkillTypeTemp.TRAP or SkillTypeTemp.COLORCHANGE;
            c.subPlacementTypeSkill = c.subSkillType is SkillTypeTemp.TRAP or SkillTypeTemp.COLORCHANGE;
            // The panel is set up again after the skill has changed, and SkillReady comes last
            // because it judges the buttons by the charges just filled in.
            Panel.InitTeam(Player);
            c.charges = c.maxCharges;
            c.SkillReady();
            return c;
        }

        /// <summary>
        /// Searches the whole scene, so shots from either side count, and an empty list means that
        /// none is left in the air.
        /// </summary>
        public List<S_CommanderProjectile> InFlight()
        {
            var found = new List<S_CommanderProjectile>();
            World.Scene.FindAll(found);
            return found;
        }

        public List<int[]> SentWith(byte code) => Battle.SentWith(code);

        /// <summary>
        /// The default of 1.6 s covers the 1.2 s banner and the 0.2 s flight with 0.2 s to spare,
        /// so one plain cast has taken effect when it returns.
        /// </summary>
        public void Run(double seconds = CastSeconds) => Battle.Game.RunFor(seconds);

        public void Dispose() => Battle.Dispose();
    }

    /// <summary>
    /// A main cast costing 4 out of 6 charges leaves 2: a sub skill costing 2 can still be paid
    /// for, one costing 3 cannot, and neither can a second main cast.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void A_cast_spends_its_charges_and_disables_what_the_rest_cannot_pay_for(int subCost, bool subStillPressable)
    {
        using var fx = new Fixture();
        var c = fx.Arm(1, SkillTypeTemp.BARRIER, damage: 2);
        (c.skillCost, c.subSkillCost, c.charges) = (4, subCost, 6);
        // Arm judged the buttons by the earlier costs and a full meter, so they must be judged
        // again after the change.
        c.SkillReady();
        Assert.True(c.mainSkillTrigger!.Interactable);

        c.OnMainSkillUsed(0);

        // No time has run since the cast, so both the payment and the button states are settled
        // within the call.
        Assert.Equal(2, c.charges);
        Assert.False(c.mainSkillTrigger.Interactable);
        Assert.Equal(subStillPressable, c.subSkillTrigger!.Interactable);
    }

    /// <summary>
    /// Each row breaks a single condition, the board still filling or the phase closed, to show
    /// that either one alone stops the cast.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_cast_while_the_board_fills_or_outside_the_skill_phase_only_hides_the_buttons(bool filling, bool phase)
    {
        using var fx = new Fixture();
        var c = fx.Arm(0, SkillTypeTemp.BARRIER, damage: 2);
        fx.Battle.Pvp.returnFillStatus = filling;
        fx.Battle.Pvp.enablePostPhaseSkill = phase;

        c.OnMainSkillUsed(0);
        fx.Run();

        // The meter is still full, so a refused cast costs nothing, even after time enough for an
        // effect to land.
        Assert.Equal(c.maxCharges, c.charges);
        Assert.Equal(0, c.BarrierHealth);
        Assert.Empty(fx.Battle.Sent);
    }

    // The opponent's client replays the cast from event 34, so it goes out as the cast is made: told after the banner it
    // could fall after the skill phase and be refused. The phase's end, in turn, waits for the effect, so what the
    // effect reports (here the hit) still falls inside the phase on the server.
    [Fact]
    public void A_cast_is_told_as_it_is_made_and_the_phase_is_told_over_once_it_has_taken_effect()
    {
        using var fx = new Fixture();
        var c = fx.Arm(0, SkillTypeTemp.SINGLE, damage: 100);
        // One cast's worth: after it nobody can cast, and the phase ends.
        c.charges = c.skillCost;
        c.SkillReady();

        c.OnMainSkillUsed(2);

        // Checked before any time runs: the message is already out while the target is unhurt and
        // the cast still counts as under way.
        Assert.Equal([[(int)SkillTypeTemp.SINGLE, 0, 2, 1]], fx.SentWith(EventCode.Cast));
        Assert.Equal(1000, fx.Enemy[2].currentHealth);
        Assert.Equal(1, fx.Battle.Pvp.castsUnderWay);
        // Half a second falls inside the 1.2 s banner, so the phase must still be held open.
        fx.Run(0.5);
        Assert.Empty(fx.SentWith(EventCode.SkillAnswer));

        fx.Run();

        Assert.True(fx.Enemy[2].currentHealth < 1000);
        Assert.Equal(0, fx.Battle.Pvp.castsUnderWay);
        // FindIndex gives -1 when nothing matches, so the check on damage >= 0 keeps a missing hit
        // from passing as one that came early.
        var damage = fx.Battle.Sent.FindIndex(s => s.Code == EventCode.Damage);
        var end = fx.Battle.Sent.FindIndex(s => s.Code == EventCode.SkillAnswer);
        Assert.True(damage >= 0 && end > damage, "the hit is reported before the phase's end");
        Assert.Equal([[SkillAnswer.Skip]], fx.SentWith(EventCode.SkillAnswer));
    }

    /// <summary>
    /// Slots 0 and 4 have one neighbour each, slot 2 has two, and a defeated neighbour is passed
    /// over: with slot 1 down, only slot 3 is healed.
    /// </summary>
    [Theory]
    [InlineData(0, -1, new[] { 1 })]
    [InlineData(4, -1, new[] { 3 })]
    [InlineData(2, 1, new[] { 3 })]
    [InlineData(2, -1, new[] { 1, 3 })]
    public void Heal_adjacent_heals_the_standing_neighbours_left_then_right_and_reports_each(int slot, int defeated, int[] healed)
    {
        using var fx = new Fixture();
        foreach (var p in fx.Player) p.currentHealth = 500;
        if (defeated >= 0) fx.Player[defeated].ThisHealth = 0;
        var c = fx.Arm(slot, SkillTypeTemp.HEAL_ADJACENT, damage: 120);

        c.OnMainSkillUsed(0);
        fx.Run();

        for (var i = 0; i < 5; i++)
        {
            // A healed neighbour goes from 500 to 620 and a defeated one stays at 0; the rest, the
            // caster included, stay at 500.
            var expected = healed.Contains(i) ? 620 : i == defeated ? 0 : 500;
            Assert.Equal(expected, fx.Player[i].currentHealth);
        }
        Assert.Equal([[(int)SkillTypeTemp.HEAL_ADJACENT, slot, -1, 1]], fx.SentWith(EventCode.Cast));
        // One message goes out for each neighbour healed, holding the amount and the slot, so slot
        // 2 sends [120, 1] and then [120, 3].
        Assert.Equal([.. healed.Select(n => new[] { 120, n })], fx.SentWith(EventCode.Heal));
    }

    [Fact]
    public void Heal_all_heals_every_standing_commander_up_to_its_maximum_with_a_green_flash()
    {
        using var fx = new Fixture();
        // Covers the cap, a plain heal and a defeated commander: 950 + 100 stops at 1000, 400
        // becomes 500, and 0 stays 0.
        fx.Player[0].currentHealth = 950;
        fx.Player[1].currentHealth = 400;
        fx.Player[2].ThisHealth = 0;
        var c = fx.Arm(3, SkillTypeTemp.HEAL_ALL, damage: 100, sub: true);

        c.OnSubSkillUsed(0);
        Assert.Equal(c.maxCharges - c.subSkillCost, c.charges);
        // At 1.3 s the banner has just let go and the flash is showing; by 2 s it has faded out
        // and been hidden.
        fx.Run(1.3);
        var flash = fx.Player[1].healingObject!;
        Assert.True(flash.ActiveSelf);
        fx.Run(0.7);

        Assert.Equal([1000, 500, 0, 1000, 1000], fx.Player.Select(p => p.currentHealth));
        Assert.False(flash.ActiveSelf);
        Assert.Equal(S_Commander.HealGreen.WithAlpha(0f), flash.Colour);
        // The last value is 2 because the sub skill was cast; the main skill reports 1.
        Assert.Equal([[(int)SkillTypeTemp.HEAL_ALL, 3, -1, 2]], fx.SentWith(EventCode.Cast));
        // The team heal is told once with the skill's full amount, although slot 0 had room for
        // only 50.
        Assert.Equal([[100]], fx.SentWith(EventCode.HealAll));
    }

    [Fact]
    public void Multiple_fires_one_shot_at_each_standing_opponent_and_reports_no_target()
    {
        using var fx = new Fixture();
        fx.Enemy[1].ThisHealth = 0;
        fx.Enemy[3].ThisHealth = 0;
        var c = fx.Arm(1, SkillTypeTemp.MULTIPLE, damage: 100); // blue

        c.OnMainSkillUsed(0);
        // At 1.25 s the banner is over and the shots, which fly for 0.2 s, are still in the air;
        // 0.4 s later all have landed.
        fx.Run(1.25);

        Assert.Equal(3, fx.InFlight().Count);
        fx.Run(0.4);
        Assert.Empty(fx.InFlight());
        // Each standing opponent was hit exactly once, by the colour wheel.
        var expected = new[] { 0, 2, 4 }.Select(i => 1000 - fx.Battle.Damage.ColorEffectivenessCalculation(c.commanderColor, fx.Enemy[i].commanderColor, 100, 1.0));
        // The damage differs by opponent with the colours involved, so the expected health is
        // worked out per slot with the battle's own calculation. A second hit on the same slot
        // would break the match.
        Assert.Equal(expected, new[] { 0, 2, 4 }.Select(i => fx.Enemy[i].currentHealth));
        Assert.Equal(0, fx.Enemy[1].currentHealth);
        Assert.Equal([[(int)SkillTypeTemp.MULTIPLE, 1, -1, 1]], fx.SentWith(EventCode.Cast));
    }

    [Fact]
    public void A_barrier_of_two_swallows_the_next_two_hits_whole()
    {
        using var fx = new Fixture();
        // A barrier's damage value is the number of hits it takes, not an amount of health.
        var c = fx.Arm(2, SkillTypeTemp.BARRIER, damage: 2);

        c.OnMainSkillUsed(0);
        fx.Run();
        Assert.Equal(2, c.BarrierHealth);
        Assert.Equal([[(int)SkillTypeTemp.BARRIER, 2, 2, 1]], fx.SentWith(EventCode.Cast));

        // The turn passes to the other side before hits are dealt to one of our own commanders.
        fx.Battle.Pvp.whosePlayerTurn = false;
        // Each hit takes one off the barrier whatever its size, 2 to 1 to 0, and the next one
        // reaches the commander's health.
        for (var i = 0; i < 2; i++) fx.Battle.Damage.InflictDamage(c, ColorType.RED, 100, 1.0, 0, false, false, true);
        Assert.Equal(1000, c.currentHealth);
        Assert.Equal(0, c.BarrierHealth);
        fx.Battle.Damage.InflictDamage(c, ColorType.RED, 100, 1.0, 0, false, false, true);
        Assert.True(c.currentHealth < 1000);
    }

    [Fact]
    public void Panacea_lifts_poison_silence_and_the_attack_debuff_from_the_team_and_is_reported_for_the_replay()
    {
        using var fx = new Fixture();
        var sick = fx.Player[4];
        // The ailments are put on by hand, flags, counts and indicators together, so that the cure
        // has both numbers and visible marks to clear. The sick commander is slot 4 and the caster
        // slot 0, which shows that the cure reaches the team.
        sick.ToxinIndicatorCreate();
        (sick.toxicTurn, sick.toxicDamage) = (3, 20);
        sick.DisableSkill(S_Commander.DisableSilence, 2);
        (sick.debuffAttackTurn, sick.debuffSkillAttackModifier, sick.debuffUnitAttackModifier) = (2, 0.3, 0.3);
        sick.DebuffIndicatorCreate();
        var c = fx.Arm(0, SkillTypeTemp.PANACEA);

        c.OnMainSkillUsed(0);
        fx.Run(3);

        Assert.False(sick.toxic);
        Assert.Equal(0, sick.toxicTurn);
        Assert.False(sick.silenced);
        Assert.Equal(0, sick.silencedTurn);
        Assert.False(sick.silenceObject!.ActiveSelf);
        Assert.Equal(0, sick.debuffSkillAttackModifier);
        Assert.False(sick.debuffObject!.ActiveSelf);
        // The opponent's client lifts them from its copy of the team too, or its poison would tick on there.
        var cast = Assert.Single(fx.SentWith(EventCode.Cast))!;
        Assert.Equal(((int)SkillTypeTemp.PANACEA, -1), (cast[0], cast[2]));
    }

    [Fact]
    public void Shuffle_reorders_the_opponents_and_reports_the_order_but_sends_no_cast()
    {
        using var fx = new Fixture();
        // ToArray takes the order now; a lazy query would be evaluated after the shuffle and
        // compare the new order with itself.
        var before = fx.Enemy.Select(e => e.relativeOrder).ToArray();
        var c = fx.Arm(0, SkillTypeTemp.SHUFFLE);

        c.OnMainSkillUsed(0);
        fx.Run();

        Assert.Empty(fx.SentWith(EventCode.Cast));
        var order = Assert.Single(fx.Battle.Sent, s => s.Code == 30).Content![0];
        Assert.Equal(fx.Enemy.Select(e => e.relativeOrder), (int[])order);
        // Sorted, both orders must hold the same numbers, so none is lost or repeated. The test
        // does not ask for a different order, since a random shuffle may give back the same one.
        Assert.Equal(before.Order(), fx.Enemy.Select(e => e.relativeOrder).Order());
    }

    /// <summary>
    /// The rows leave five, two and one opponents standing; in the last, slot 1 is the only
    /// possible target.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 1, 2 })]
    [InlineData(new[] { 0, 2, 3, 4 })]
    public void A_targeted_cast_with_no_lane_and_no_mark_hits_a_random_standing_opponent(int[] defeated)
    {
        using var fx = new Fixture();
        foreach (var d in defeated) fx.Enemy[d].ThisHealth = 0;
        var c = fx.Arm(3, SkillTypeTemp.SINGLE, damage: 100);

        c.OnMainSkillUsed(-1);
        fx.Run();

        // Picks out opponents who are hurt but standing: defeated ones are at 0 and untouched ones
        // at 1000.
        var hit = Enumerable.Range(0, 5).Where(i => fx.Enemy[i].currentHealth is > 0 and < 1000).ToArray();
        var slot = Assert.Single(hit);
        Assert.DoesNotContain(slot, defeated);
        // The message carries the slot that was picked, not the -1 passed in.
        Assert.Equal([[(int)SkillTypeTemp.SINGLE, 3, slot, 1]], fx.SentWith(EventCode.Cast));
    }

    [Fact]
    public void A_vampire_shot_heals_the_caster_by_what_it_steals_and_reports_the_heal()
    {
        using var fx = new Fixture();
        var c = fx.Arm(0, SkillTypeTemp.SINGLE_VAMPIRE, damage: 100); // red, on the green slot 0
        // Half health leaves room for the whole 200 stolen; nearer to 1000 the cap could hide part
        // of it.
        c.currentHealth = 500;

        c.OnMainSkillUsed(0);
        fx.Run();

        Assert.Equal(700, c.currentHealth);
        Assert.Equal(800, fx.Enemy[0].currentHealth);
        Assert.Equal([[(int)SkillTypeTemp.SINGLE_VAMPIRE, 0, 0, 1]], fx.SentWith(EventCode.Cast));
        // What the caster gained: 100 doubled, red against green.
        Assert.Equal([[200, 0]], fx.SentWith(EventCode.Heal));
    }

    [Fact]
    public void Casts_queued_together_each_wait_for_the_banner_and_practice_reports_nothing()
    {
        using var fx = new Fixture(practice: true);
        var a = fx.Arm(0, SkillTypeTemp.BARRIER, damage: 3);
        var b = fx.Arm(1, SkillTypeTemp.BUFF_DEFENSE_SELF, damage: 4, duration: 2);

        a.OnMainSkillUsed(0);
        b.OnMainSkillUsed(0);
        // At 0.6 s the banner is still up, so neither effect may have been applied.
        fx.Run(0.6);
        Assert.Equal(0, a.BarrierHealth);
        Assert.Equal(0, b.buffDefenseModifier);
        // This brings the time to 2.2 s, less than two 1.2 s banners end to end, so the second
        // cast does not wait out the first one's banner before its own.
        fx.Run();

        Assert.Equal(3, a.BarrierHealth);
        // Compared to nine decimals because the modifier is a floating-point product, 4 * 0.1.
        Assert.Equal(0.4, b.buffDefenseModifier, 9);
        Assert.Equal(2, b.buffDefenseTurn);
        Assert.Empty(fx.Battle.Sent);
    }

    [Fact]
    public void The_older_cast_mode_takes_the_main_values_and_a_placed_skill_empties_the_meter()
    {
        using var fx = new Fixture(withBoard: true);
        var c = fx.Arm(2, SkillTypeTemp.BUFF_DAMAGE_SELF, damage: 3, duration: 2);
        c.newSkillCastType = false;

        // A cast in this mode is reported with 0 as its last value, where the main skill gives 1
        // and the sub skill 2.
        c.UseSkill(SkillTypeTemp.BUFF_DAMAGE_SELF, -1, S_Commander.CastOlder);
        fx.Run();
        Assert.Equal(0.3, c.buffSkillAttackSoloModifier, 9);
        Assert.Equal(3, c.buffAttackSoloTurn);
        Assert.Equal([[(int)SkillTypeTemp.BUFF_DAMAGE_SELF, 2, -1, 0]], fx.SentWith(EventCode.Cast));

        c.skillType = SkillTypeTemp.TRAP;
        // Called directly, as if the tile had already been chosen, so no pointer or placement step
        // is needed.
        c.FinishSkillPlacement(SkillTypeTemp.TRAP, 1, 4, false);
        fx.Run();
        // In this mode a placed skill takes the whole meter instead of its cost.
        Assert.Equal(0, c.charges);
        Assert.Equal([[2, (int)SkillTypeTemp.TRAP, 1, 4, 0]], fx.SentWith(EventCode.PlacedCast));
        Assert.True(fx.Battle.Grid!.tiles[1, 4].rigged);
    }

    // The opponent's casts arrive mirrored: the caster is an enemy slot, the target one of ours.

    [Theory]
    [InlineData(SkillTypeTemp.SILENCE, 2, 1)]
    [InlineData(SkillTypeTemp.DISRUPT, 3, -1)]
    [InlineData(SkillTypeTemp.HEAL_ALL, 100, -1)]
    [InlineData(SkillTypeTemp.SINGLE_TOXIC, 100, 3)]
    [InlineData(SkillTypeTemp.DEBUFF_DAMAGE_ALL, 2, -1)]
    public void A_replayed_cast_applies_what_this_side_owns_and_sends_nothing(SkillTypeTemp kind, int magnitude, int target)
    {
        using var fx = new Fixture();
        var caster = fx.Enemy[2];
        (caster.skillType, caster.skillDamage, caster.skillDuration) = (kind, magnitude, 2);
        // Charges of 2 give DISRUPT something to drain, and enemies at 500 have room for the heal
        // of 100 to 600.
        foreach (var p in fx.Player) p.charges = 2;
        foreach (var e in fx.Enemy) e.currentHealth = 500;

        fx.Battle.Game.Receive(EventCode.CastReplayed, new object[] { (int)kind, 2, target, 1 });
        fx.Run(3);

        Assert.Empty(fx.Battle.Sent);
        switch (kind)
        {
            case SkillTypeTemp.SILENCE:
                Assert.True(fx.Player[1].silenced);
                Assert.Equal(4, fx.Player[1].silencedTurn);
                // The other four must stay unsilenced, so the target slot in the message is what
                // decides.
                Assert.All(fx.Player.Where((_, i) => i != 1), p => Assert.False(p.silenced));
                break;
            case SkillTypeTemp.DISRUPT:
                Assert.All(fx.Player, p => Assert.Equal(0, p.charges));
                break;
            case SkillTypeTemp.HEAL_ALL:
                Assert.All(fx.Enemy, e => Assert.Equal(600, e.currentHealth));
                Assert.All(fx.Player, p => Assert.Equal(1000, p.currentHealth));
                break;
            case SkillTypeTemp.SINGLE_TOXIC:
                Assert.True(fx.Player[3].toxic);
                // A skill of 100 that lasts 2 turns leaves poison of 20 for 2 turns, on top of the
                // hit itself.
                Assert.Equal((2, 20), (fx.Player[3].toxicTurn, fx.Player[3].toxicDamage));
                Assert.True(fx.Player[3].currentHealth < 1000);
                break;
            case SkillTypeTemp.DEBUFF_DAMAGE_ALL:
                Assert.All(fx.Player, p => Assert.Equal((2, 0.2), (p.debuffAttackTurn, p.debuffSkillAttackModifier)));
                Assert.All(fx.Enemy, e => Assert.Equal(0, e.debuffAttackTurn));
                break;
        }
    }

    [Theory]
    [InlineData(SkillTypeTemp.TRAP)]
    [InlineData(SkillTypeTemp.COLORCHANGE)]
    public void A_replayed_placed_cast_lands_on_its_tile_after_the_banner_and_sends_nothing(SkillTypeTemp kind)
    {
        using var fx = new Fixture(withBoard: true);
        var caster = fx.Enemy[4];
        // The kind is set on the sub skill because the message ends in 2, and the banner must
        // therefore show the sub skill's name.
        caster.subSkillType = kind;
        caster.subSkillName = "Placed";
        var tile = fx.Battle.Grid!.tiles[5, 1];

        fx.Battle.Game.Receive(EventCode.PlacedCastReplayed, new object[] { 4, (int)kind, 5, 1, 2 });
        // After 0.1 s the banner is already up in the lower text, but the tile must still be
        // untouched.
        fx.Run(0.1);
        Assert.Equal("Placed", fx.Battle.Pvp.lowerText!.Value);
        Assert.False(tile.rigged);
        fx.Run(3);

        Assert.Empty(fx.Battle.Sent);
        Assert.Equal(kind == SkillTypeTemp.TRAP, tile.rigged);
        // An opponent's trap is armed without showing its icon, unlike one of our own; a tile with
        // no icon counts as hidden.
        Assert.False(tile.trapIcon?.ActiveSelf ?? false);
        // A trap leaves the tile's colour alone: 5 + 2 * 1 is 7, which leaves 1 modulo 3, so tile
        // 5,1 stays yellow.
        Assert.Equal(kind == SkillTypeTemp.COLORCHANGE ? caster.commanderColor : Fixture.Checker(5, 1), tile.GetColored!.Color);
    }

    /// <summary>
    /// In turn the rows hold caster slot 5 and target slot 5 where slots run from 0 to 4, three
    /// values instead of four, a tile at 7,0, and text in place of a number.
    /// </summary>
    [Theory]
    [InlineData(EventCode.CastReplayed, new object[] { 0, 5, -1, 1 })]
    [InlineData(EventCode.CastReplayed, new object[] { 0, 1, 5, 1 })]
    [InlineData(EventCode.CastReplayed, new object[] { 0, 1, -1 })]
    [InlineData(EventCode.PlacedCastReplayed, new object[] { 1, 10, 7, 0, 1 })]
    [InlineData(EventCode.PlacedCastReplayed, new object[] { 1, 10, 0, 1, "x" })]
    public void A_malformed_replayed_cast_is_refused_and_changes_nothing(byte code, object[] payload)
    {
        using var fx = new Fixture(withBoard: true);
        fx.Battle.Game.Receive(code, payload);
        fx.Run(3);

        // A refusal is a logged warning and not an exception, so the game keeps running for the
        // three seconds.
        Assert.Contains(fx.Battle.Game.Log, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"Match event {code} refused"));
        Assert.All(fx.Player, p => Assert.Equal(1000, p.currentHealth));
        // Cast is needed because a two-dimensional array is not a generic sequence; it lists every
        // tile for the check.
        Assert.DoesNotContain(fx.Battle.Grid!.tiles.Cast<S_Tile>(), t => t.rigged);
    }
}
