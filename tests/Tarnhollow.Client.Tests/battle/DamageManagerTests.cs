/*
 * Checks the damage arithmetic on its own and then through InflictDamage, reading the commanders'
 * health and the events sent. A hit is scaled by the colour wheel, then by combo and timer, then
 * by the target's defence; a barrier can swallow it and a riposte can send damage back to the
 * attackers. Commanders start with 1000 health, so expected values are written as what is left of
 * it. Tests that expect damage reports use an online fixture, since practice sends none, and set
 * the recorded timer before the hit when the result depends on it.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

public class DamageManagerTests
{
    /// <summary>
    /// Red on blue shows the order: 9 halves to 4 in integers and doubles back to 8, where
    /// multiplying first would give 9. Ties go to the even neighbour: 7.5 becomes 8, 12.5 becomes
    /// 12 and 16.5 becomes 16. Purple and yellow each double against the other.
    /// </summary>
    [Theory]
    [InlineData(ColorType.RED, ColorType.GREEN, 100, 1.0, 200)]
    [InlineData(ColorType.BLUE, ColorType.GREEN, 101, 1.0, 50)]
    [InlineData(ColorType.GREEN, ColorType.RED, 7, 1.0, 3)]
    [InlineData(ColorType.RED, ColorType.BLUE, 9, 2.0, 8)]
    [InlineData(ColorType.PURPLE, ColorType.YELLOW, 30, 1.0, 60)]
    [InlineData(ColorType.YELLOW, ColorType.PURPLE, 30, 1.0, 60)]
    [InlineData(ColorType.PURPLE, ColorType.RED, 30, 1.0, 30)]
    [InlineData(ColorType.NEUTRAL, ColorType.NEUTRAL, 5, 1.5, 8)]
    [InlineData(ColorType.RED, ColorType.RED, 10, 1.25, 12)]
    [InlineData(ColorType.ANY, ColorType.GREEN, 11, 1.5, 16)]
    public void Colour_wheel_halves_in_integers_before_the_modifier_and_rounds_ties_to_even(ColorType attack, ColorType target, int damage,
        double modifier, int expected)
    {
        using var battle = new BattleFixture();
        Assert.Equal(expected, battle.Damage.ColorEffectivenessCalculation(attack, target, damage, modifier));
        Assert.Equal(expected, battle.Damage.ReturnColorEffectiveness(attack, target, damage, modifier));
    }

    /// <summary>
    /// The second row skips the combo and so isolates the timer: 200 × 1.1 = 220 at a timer of 10.
    /// The first adds a combo of 2 and gives 200 × 1.4 × 1.1 = 308. A timer of -1 turns a unit's
    /// hit into 0, but skill damage passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(200, false, 2, false, 10, 308)]
    [InlineData(200, false, 2, true, 10, 220)]
    [InlineData(200, true, 2, false, 10, 200)]
    [InlineData(200, true, 4, false, -1, 200)]
    [InlineData(200, false, 2, false, -1, 0)]
    [InlineData(100, false, -1, false, 12, 130)]
    [InlineData(100, false, 0, false, 8, 100)]
    [InlineData(100, false, 4, false, 6, 180)]
    [InlineData(100, false, 1, false, 5, 108)]
    [InlineData(100, false, 0, false, 2, 80)]
    [InlineData(100, false, 0, false, 0, 80)]
    public void Final_damage_applies_the_combo_then_the_timer_and_spares_skills(int damage, bool skill, int combo, bool post, int timer, int expected)
    {
        using var battle = new BattleFixture();
        battle.Pvp.lastRecordedTimerInstance = timer;
        Assert.Equal(expected, battle.Damage.ReturnFinalDamage(damage, skill, combo, post));
    }

    [Fact]
    public void A_red_hit_runs_the_whole_chain_to_216_on_a_defended_green_commander_and_is_reported()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        battle.Pvp.lastRecordedTimerInstance = 10;
        var target = battle.Enemy[0];
        Assert.Equal(ColorType.GREEN, target.commanderColor);
        target.buffDefenseModifier = 0.3;

        // Doubled to 200 by the colours, raised to 308 by the combo of 2 and the timer of 10, then
        // cut by 30 percent to 215.6, which rounds to 216.
        battle.Damage.InflictDamage(target, ColorType.RED, 100, 1.0, 2, false, false, false);

        Assert.Equal(1000 - 216, target.ThisHealth);
        // A report holds the target's slot, the health lost and the team that was hit.
        Assert.Equal([[0, 216, DamageReport.EnemyTeam]], battle.SentWith(EventCode.Damage));
    }

    /// <summary>
    /// The last flag of InflictDamage marks the hit as a skill. The unit's hit comes to 0 even with
    /// a combo of 3, while the skill takes its full 100.
    /// </summary>
    [Fact]
    public void Skill_damage_ignores_a_timer_of_minus_one_that_zeroes_units()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        battle.Pvp.lastRecordedTimerInstance = -1;
        battle.Damage.InflictDamage(battle.Enemy[2], ColorType.BLUE, 100, 1.0, 3, false, false, false);
        Assert.Equal(1000, battle.Enemy[2].ThisHealth);
        battle.Damage.InflictDamage(battle.Enemy[2], ColorType.BLUE, 100, 1.0, 0, false, false, true);
        Assert.Equal(900, battle.Enemy[2].ThisHealth);
    }

    [Fact]
    public void A_barrier_absorbs_whole_hits_one_at_a_time_without_a_report()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        var target = battle.Enemy[1];
        // Barrier health counts hits, not points: 500 damage takes it from 2 to 1 and nothing
        // carries over to the commander.
        target.BarrierHealth = 2;
        Assert.True(target.barrierObject!.ActiveSelf);

        battle.Damage.InflictDamage(target, ColorType.RED, 500, 1.0, 0, false, false, false);
        Assert.Equal((1, 1000), (target.BarrierHealth, target.ThisHealth));
        battle.Damage.InflictDamage(target, ColorType.RED, 500, 1.0, 0, false, false, false);
        Assert.Equal((0, 1000), (target.BarrierHealth, target.ThisHealth));
        // The barrier's ring shrinks away before it is hidden.
        battle.Game.RunFor(0.3);
        Assert.False(target.barrierObject.ActiveSelf);
        Assert.Empty(battle.Sent);

        battle.Damage.InflictDamage(target, ColorType.RED, 500, 1.0, 0, false, false, false);
        // Red against blue halves: 250 at a timer of 7.
        Assert.Equal(750, target.ThisHealth);
        Assert.Equal([[1, 250, DamageReport.EnemyTeam]], battle.SentWith(EventCode.Damage));
    }

    /// <summary>
    /// On the opponent's turn the attackers are the enemy team, and only its two yellow commanders
    /// share the reflection: 55 each, which the second one's defence cuts to 27.5, rounded to 28.
    /// The riposting commander still takes the hit itself, 80 × 1.1 = 88.
    /// </summary>
    [Fact]
    public void A_riposte_on_the_opponents_turn_splits_the_reflection_among_the_attackers_of_the_colour()
    {
        using var battle = new BattleFixture(
            playerColours: [ColorType.BLUE, ColorType.BLUE, ColorType.GREEN, ColorType.GREEN, ColorType.RED],
            enemyColours: [ColorType.YELLOW, ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE],
            practice: false, online: true);
        battle.Pvp.whosePlayerTurn = false;
        battle.Pvp.lastRecordedTimerInstance = 10;
        var riposting = battle.Player[0];
        riposting.riposteMode = true;
        battle.Enemy[2].buffDefenseModifier = 0.5;

        battle.Damage.InflictDamage(riposting, ColorType.YELLOW, 80, 1.0, 0, false, false, false);

        // Riposte 100 × 1.1 = 110, halved between the two yellow attackers; the second one's defence halves its share.
        Assert.Equal(1000 - 55, battle.Enemy[0].ThisHealth);
        Assert.Equal(1000 - 28, battle.Enemy[2].ThisHealth);
        Assert.Equal(1000, battle.Enemy[1].ThisHealth);
        Assert.Equal(1000 - 88, riposting.ThisHealth);
        // The attacker's client reports the reflection on its own team; this one reports nothing of it.
        Assert.Empty(battle.SentWith(EventCode.Damage));
    }

    /// <summary>
    /// The same reflection with the sides exchanged: the own commanders are now the attackers who
    /// lose health, and this client has to send it. The reports carry the loss after defence, 28
    /// and not 55, and their order is checked too.
    /// </summary>
    [Fact]
    public void A_riposte_drawn_on_the_own_turn_is_reported_as_the_own_teams_loss_with_what_each_lost()
    {
        using var battle = new BattleFixture(
            playerColours: [ColorType.YELLOW, ColorType.RED, ColorType.YELLOW, ColorType.GREEN, ColorType.BLUE],
            practice: false, online: true);
        battle.Pvp.whosePlayerTurn = true;
        battle.Pvp.lastRecordedTimerInstance = 10;
        var riposting = battle.Enemy[1];
        riposting.riposteMode = true;
        battle.Player[2].buffDefenseModifier = 0.5;

        battle.Damage.InflictDamage(riposting, ColorType.YELLOW, 80, 1.0, 0, false, false, false);

        Assert.Equal(1000 - 55, battle.Player[0].ThisHealth);
        Assert.Equal(1000 - 28, battle.Player[2].ThisHealth);
        // The reflections strike the own team, each for what it lost; then the hit on the riposting enemy.
        Assert.Equal([[0, 55, DamageReport.OwnTeam], [2, 28, DamageReport.OwnTeam], [1, 1000 - riposting.ThisHealth, DamageReport.EnemyTeam]],
            battle.SentWith(EventCode.Damage));
    }

    [Fact]
    public void A_riposte_against_a_colour_the_attackers_lack_does_nothing_at_all()
    {
        using var battle = new BattleFixture(enemyColours: [ColorType.RED, ColorType.RED, ColorType.GREEN, ColorType.GREEN, ColorType.BLUE],
            practice: false, online: true);
        battle.Pvp.whosePlayerTurn = false;
        battle.Player[0].riposteMode = true;
        // A hit that got through would use up this barrier, so its staying at 1 shows that the hit
        // is dropped before the barrier is reached.
        battle.Player[0].BarrierHealth = 1;

        battle.Damage.InflictDamage(battle.Player[0], ColorType.PURPLE, 80, 1.0, 0, false, false, false);

        Assert.Equal((1000, 1), (battle.Player[0].ThisHealth, battle.Player[0].BarrierHealth));
        Assert.All(battle.Enemy, c => Assert.Equal(1000, c.ThisHealth));
        Assert.Empty(battle.Sent);
    }

    [Fact]
    public void Practice_hits_are_not_reported_but_a_fallen_team_is()
    {
        using var battle = new BattleFixture(practice: true);
        // Only slot 0 is left standing, so the hit of 5000 fells the whole team. The 1 in the
        // event names the enemy side, as 2 names the own side in the next test.
        foreach (var c in battle.Enemy[1..]) c.ThisHealth = 0;
        battle.Damage.InflictDamage(battle.Enemy[0], ColorType.RED, 5000, 1.0, 0, false, false, false);

        Assert.Empty(battle.SentWith(EventCode.Damage));
        Assert.Equal([[1]], battle.SentWith(EventCode.TeamDown));
    }

    [Fact]
    public void The_players_own_fallen_team_is_reported_as_side_two_and_hits_on_it_are_not_reported()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        // On the opponent's turn the own team is the one being hit. The damage stays unreported
        // although the fixture is online, but the fall of the team is still sent.
        battle.Pvp.whosePlayerTurn = false;
        foreach (var c in battle.Player[1..]) c.ThisHealth = 0;
        battle.Damage.InflictDamage(battle.Player[0], ColorType.RED, 5000, 1.0, 0, false, false, false);

        Assert.True(battle.Player[0].isDefeated);
        Assert.Empty(battle.SentWith(EventCode.Damage));
        Assert.Equal([[2]], battle.SentWith(EventCode.TeamDown));
    }

    /// <summary>
    /// For units the side follows the turn, and the rigged flag swaps it: on the own turn (true,
    /// false) becomes (false, true). For skills the flag changes nothing: the own turn gives true
    /// for both sides, the opponent's turn only for side 2.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true, false)]
    [InlineData(true, false, true, false, true)]
    [InlineData(true, true, false, true, true)]
    [InlineData(true, true, true, true, true)]
    [InlineData(false, false, false, false, true)]
    [InlineData(false, false, true, true, false)]
    // On the opponent's turn a skill is the opponent's cast replayed: its riposte goes back to the opponent's team.
    [InlineData(false, true, false, false, true)]
    [InlineData(false, true, true, false, true)]
    public void The_attacking_side_follows_the_turn_the_skill_flag_and_the_trap(bool turn, bool skill, bool rigged, bool side1, bool side2)
    {
        using var battle = new BattleFixture();
        battle.Pvp.whosePlayerTurn = turn;
        Assert.Equal(side1, battle.Damage.ReturnConditionTrigger(1, skill, rigged));
        Assert.Equal(side2, battle.Damage.ReturnConditionTrigger(2, skill, rigged));
        Assert.False(battle.Damage.ReturnConditionTrigger(3, skill, rigged));
    }
    [Fact]
    public void A_hit_effect_plays_where_the_hit_lands_hides_after_its_lifetime_and_plays_again_for_the_next_hit()
    {
        using var battle = new BattleFixture();
        GameObject[] Effects() => [.. battle.World.Scene.Roots.Where(r => r.Name == "HitEffect")];

        battle.Damage.InflictDamage(battle.Enemy[0], ColorType.RED, 10, 1.0, 0, false, false, false);
        var effect = Assert.Single(Effects());
        Assert.True(effect.ActiveInHierarchy);
        Assert.Equal(battle.Enemy[0].GameObject.Position, effect.Position);
        Assert.True(effect.GetComponentInChildren<ParticleBurst>()!.IsPlaying);

        battle.Game.RunFor(S_SelfDestruct.Lifetime + 0.1);
        Assert.False(effect.ActiveInHierarchy);
        // Hidden but kept: the next hit takes up the same object again, which the identity check
        // below confirms.
        Assert.False(effect.IsDestroyed);

        battle.Damage.InflictDamage(battle.Enemy[3], ColorType.RED, 10, 1.0, 0, false, false, false);
        Assert.Same(effect, Assert.Single(Effects()));
        Assert.True(effect.ActiveInHierarchy);
        Assert.Equal(battle.Enemy[3].GameObject.Position, effect.Position);
        Assert.True(effect.GetComponentInChildren<ParticleBurst>()!.IsPlaying);

        // Two hits at once need two effects; both stay for later hits.
        battle.Damage.InflictDamage(battle.Enemy[1], ColorType.RED, 10, 1.0, 0, false, false, false);
        // No time has passed since the hit on slot 3, so its effect is still playing and cannot be
        // taken over; the new hit has to get a second one.
        Assert.Equal(2, Effects().Length);
        Assert.All(Effects(), e => Assert.True(e.ActiveInHierarchy));
    }
}
