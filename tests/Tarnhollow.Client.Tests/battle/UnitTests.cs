using Tarnhollow.Engine;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

public class UnitTests
{
    /// <summary>
    /// The value is the count less one, capped at 4: 3 gives 2, while 5 and 6 both give 4. There is
    /// no floor at zero, so a count of 0 gives -1.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(6, 4)]
    public void A_unit_carries_one_less_than_the_match_count_up_to_four(int count, int carried)
    {
        using var battle = new BattleFixture();
        Assert.Equal(carried, C_GameManager.CarriedMultiplier(count));
        // The raw match count goes in, and the newest unit in the red pool must hold the converted
        // value.
        battle.Release(ColorType.RED, 3, multiplier: count);
        Assert.Equal(carried, battle.Battle.unitPoolingList[0].unit[^1].currentMultiplier);
    }

    [Theory]
    [InlineData(ColorType.RED, 0)]
    [InlineData(ColorType.GREEN, 1)]
    [InlineData(ColorType.BLUE, 2)]
    [InlineData(ColorType.YELLOW, 3)]
    [InlineData(ColorType.PURPLE, 4)]
    public void Each_colour_has_its_own_pool(ColorType colour, int pool)
    {
        using var battle = new BattleFixture();
        battle.Release(colour, 3);
        // Single also proves that the pool was empty before the release and grew by exactly one
        // unit.
        Assert.Equal(colour, Assert.Single(battle.Battle.unitPoolingList[pool].unit).thisType);
    }

    [Fact]
    public void The_last_free_unit_of_the_pool_is_reused()
    {
        using var battle = new BattleFixture();
        // Four red units at once, in a lane nobody covers so they stay in flight.
        foreach (var c in battle.Enemy) c.lanesOccupied.Clear();
        for (var i = 0; i < 4; i++) battle.Release(ColorType.RED, 3);
        var pool = battle.Battle.unitPoolingList[0].unit;
        Assert.Equal(4, pool.Count);
        // Two units are freed so that the choice shows: the search must settle on index 3, not the
        // earlier index 1, and the list must not grow to five.
        pool[1].Deactivate();
        pool[3].Deactivate();

        battle.Release(ColorType.RED, 3);

        Assert.Equal(4, pool.Count);
        Assert.True(pool[3].GameObject.ActiveSelf);
        Assert.False(pool[1].GameObject.ActiveSelf);
    }

    [Fact]
    public void Unit_damage_sums_the_colour_with_its_buffs_and_counts_the_fallen()
    {
        // Blue sits in slots 0 and 2 and purple in none. Slot 0 gives 30 × 1.2 = 36 and the fallen
        // slot 2 still gives its 40, which makes 76; purple sums to 0.
        using var battle = new BattleFixture(playerColours: [ColorType.BLUE, ColorType.RED, ColorType.BLUE, ColorType.GREEN, ColorType.RED]);
        battle.Player[0].unitDamage = 30;
        battle.Player[0].buffUnitAttackSquadModifier = 0.2;
        battle.Player[2].unitDamage = 40;
        battle.Player[2].ThisHealth = 0;
        Assert.True(battle.Player[2].isDefeated);

        battle.Release(ColorType.BLUE, 3);
        battle.Release(ColorType.PURPLE, 3);

        Assert.Equal(76, battle.Pvp.ReturnCommanderColorMatch(ColorType.BLUE));
        Assert.Equal(76, battle.Battle.unitPoolingList[2].unit[0].GetInitDamage());
        Assert.Equal(0, battle.Battle.unitPoolingList[4].unit[0].GetInitDamage());
    }

    [Fact]
    public void A_unit_hits_the_first_commander_covering_its_lane_and_never_charges()
    {
        using var battle = new BattleFixture();
        battle.Release(ColorType.RED, 2);
        battle.Game.RunFor(1.5);

        // Lane 2 is slot 1's before slot 2's; red against blue halves 40 to 20.
        Assert.Equal(980, battle.Enemy[1].ThisHealth);
        Assert.Equal(1000, battle.Enemy[2].ThisHealth);
        // The unit left the field by hitting, so the red commander in slot 0 gets no charge.
        Assert.Equal(0, battle.Player[0].charges);
        Assert.False(battle.Battle.unitPoolingList[0].unit[0].GameObject.ActiveSelf);
        // The round's tally has the combo and timer factors but no colour.
        Assert.Equal(40, battle.Battle.roundDamage);
    }

    // Both clients fly the same units over different frames: a unit that gets there first must not hit first, or
    // the two would fell different commanders. Here the second unit is made to arrive early; it waits, and lands
    // after the first has felled slot 1, on slot 2.
    [Fact]
    public void Units_land_in_the_order_they_were_released_whichever_arrives_first()
    {
        using var battle = new BattleFixture();
        battle.Enemy[1].ThisHealth = 20;
        battle.Release(ColorType.RED, 2);
        battle.Release(ColorType.PURPLE, 2);
        var (first, second) = (battle.Battle.unitPoolingList[C_GameManager.PoolIndex(ColorType.RED)].unit[0],
            battle.Battle.unitPoolingList[C_GameManager.PoolIndex(ColorType.PURPLE)].unit[0]);

        battle.Game.Frames(1);
        second.GameObject.KillTweens(complete: true);
        battle.Game.Frames(3);
        Assert.True(second.arrived);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Equal(20, battle.Enemy[1].ThisHealth);

        battle.Game.RunFor(1.5);

        // Red halved against the blue slot 1 fells it; purple doubled against the yellow slot 2: 920.
        Assert.True(battle.Enemy[1].isDefeated);
        Assert.Equal(920, battle.Enemy[2].ThisHealth);
        Assert.False(first.GameObject.ActiveSelf);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Equal(0, battle.Battle.UnitsInFlight);
    }

    // Once the match has its result, a unit still in flight (its last target fell) charges nobody: nothing changes
    // behind the end screen.
    [Theory]
    [InlineData(false, new[] { 1, 0, 1, 0, 0 })]
    [InlineData(true, new[] { 0, 0, 0, 0, 0 })]
    public void A_unit_in_a_lane_nobody_covers_times_out_and_charges_the_players_commanders_of_its_colour_until_the_match_is_over(
        bool over, int[] charges)
    {
        using var battle = new BattleFixture(playerColours: [ColorType.RED, ColorType.BLUE, ColorType.RED, ColorType.PURPLE, ColorType.YELLOW]);
        // Lane 1 is covered by both slot 1 and slot 0, so it has to be taken from each, or the
        // unit would hit instead of timing out.
        battle.Enemy[1].lanesOccupied.Clear();
        battle.Enemy[0].lanesOccupied.Remove(1);

        battle.Release(ColorType.RED, 1);
        battle.Game.RunFor(0.85);
        Assert.True(battle.Battle.unitPoolingList[0].unit[0].GameObject.ActiveSelf);
        // Set while the unit is still flying, so the result is already known when the time-out
        // comes, between 0.85 and 0.95 seconds. With it false, red slots 0 and 2 gain one charge
        // each.
        battle.Pvp.turnCycleStopped = over;
        battle.Game.RunFor(0.1);

        Assert.False(battle.Battle.unitPoolingList[0].unit[0].GameObject.ActiveSelf);
        Assert.Equal(charges, battle.Player.Select(c => c.charges));
        Assert.All(battle.Enemy, c => Assert.Equal(1000, c.ThisHealth));
    }

    // Once a team is wiped out, nothing may move behind the end screen: a unit still flying is taken off the field.
    [Fact]
    public void Units_still_in_flight_when_the_match_is_decided_leave_the_field_at_once()
    {
        using var battle = new BattleFixture();
        battle.Release(ColorType.RED, 1);
        battle.Release(ColorType.BLUE, 5);
        battle.Game.RunFor(0.3);
        // ToList fixes the set of units now. A lazy query would filter on ActiveSelf again after
        // the wipe-out, find nothing and let the later checks pass on an empty sequence.
        var flying = battle.Battle.unitPoolingList.SelectMany(p => p.unit).Where(u => u.GameObject.ActiveSelf).ToList();
        Assert.Equal(2, flying.Count);

        // Bringing the last enemy down stops the turn cycle and clears the units within the same
        // call, with no frame run in between.
        foreach (var c in battle.Enemy) c.ThisHealth = 0;

        Assert.True(battle.Pvp.turnCycleStopped);
        Assert.All(flying, u => Assert.False(u.GameObject.ActiveSelf));
        var at = flying.Select(u => u.GameObject.Position).ToList();
        // Runs past the time-out, when a unit still being updated would have moved or charged
        // someone.
        battle.Game.RunFor(S_Unit.TimeOutSeconds + 0.5);
        Assert.Equal(at, flying.Select(u => u.GameObject.Position));
        Assert.All(flying, u => Assert.False(u.GameObject.ActiveSelf));
    }

    // The board's cascade runs on after the last hero falls: a tile it clears then releases no unit (one flew out
    // over the fallen team for a second behind the end screen), and the numbers of the last hits leave at once.
    [Fact]
    public void After_the_result_cleared_tiles_release_no_units_and_the_damage_numbers_leave()
    {
        using var battle = new BattleFixture();
        var numbers = S_ObjectPooler.SharedInstance!.pooledObjects;
        battle.Enemy[1].ThisHealth -= 30;
        battle.Game.Frames(2);
        var rising = Assert.Single(numbers, o => o.ActiveSelf);

        foreach (var c in battle.Enemy) c.ThisHealth = 0;
        battle.Release(ColorType.RED, 1);
        battle.Release(ColorType.PURPLE, 3);

        Assert.True(battle.Pvp.turnCycleStopped);
        Assert.False(rising.ActiveSelf);
        Assert.DoesNotContain(battle.Battle.unitPoolingList.SelectMany(p => p.unit), u => u.GameObject.ActiveSelf);
        battle.Game.RunFor(S_Unit.TimeOutSeconds + 0.5);
        Assert.DoesNotContain(numbers, o => o.ActiveSelf);
        Assert.All(battle.Player, c => Assert.Equal(0, c.charges));
    }

    // A trap's unit flies at the mover's own team: down here on the own turn, up at the opponent's team on theirs.
    // It hits once it has passed that commander's height in its own direction, on both clients alike; by the turn's
    // direction alone it hit at once on the mover's client and never on the other.
    [Theory]
    [InlineData(true, 960)]
    [InlineData(false, 980)]
    public void A_trap_unit_hits_the_movers_own_commander_of_its_lane_once_it_reaches_it(bool playersTurn, int health)
    {
        using var battle = new BattleFixture(practice: false, online: true);
        battle.Pvp.whosePlayerTurn = playersTurn;
        var struck = playersTurn ? battle.Player[4] : battle.Enemy[4];
        battle.Release(ColorType.GREEN, 6, rigged: true);
        var unit = battle.Battle.unitPoolingList[1].unit[0];
        Assert.Same(struck, unit.primaryTarget);
        Assert.Equal(!playersTurn, unit.FliesUp);

        battle.Game.Frames(2);
        Assert.Equal(1000, struck.ThisHealth);
        battle.Game.RunFor(S_Unit.TimeOutSeconds);

        // Green against the yellow slot 4 here: 40 unchanged; against the opponent's red one: halved.
        Assert.Equal(health, struck.ThisHealth);
        Assert.All(battle.Player.Concat(battle.Enemy).Where(c => c != struck), c => Assert.Equal(1000, c.ThisHealth));
        Assert.False(unit.GameObject.ActiveSelf);
        Assert.All(battle.Player, c => Assert.Equal(0, c.charges));
        // On the own turn the opponent's trap made that hit: this client does not report it.
        if (playersTurn) Assert.Empty(battle.SentWith(EventCode.Damage));
    }

    /// <summary>
    /// Practice hits in each listed case. Otherwise exactly one of online and matchOver must be
    /// true: both or neither means no hit.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(true, true, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, true, false)]
    public void Units_hit_in_practice_whatever_the_connection_and_online_only_with_one_of_connected_and_over(bool practice, bool online,
        bool matchOver, bool hits)
    {
        using var battle = new BattleFixture(practice: practice, online: online);
        battle.Profile.matchOver = matchOver;
        battle.Release(ColorType.RED, 0);
        // Long enough for either outcome, a hit or a time-out, to be over before health and
        // charges are read.
        battle.Game.RunFor(1.5);

        // The usual 40 is doubled to 80 against slot 0's colour.
        Assert.Equal(hits ? 1000 - 80 : 1000, battle.Enemy[0].ThisHealth);
        // A unit that may not hit flies on and charges at its time-out instead.
        Assert.Equal(hits ? 0 : 1, battle.Player[0].charges);
    }

    [Fact]
    public void On_the_opponents_turn_units_fly_down_at_the_players_team_with_the_opponents_damage()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        // The turn must change before the release, because direction and damage are already set
        // when it returns. The 55 set on enemy slot 4 differs from the usual 40, which shows whose
        // team the damage is summed from.
        battle.Pvp.whosePlayerTurn = false;
        battle.Enemy[4].unitDamage = 55;
        battle.Release(ColorType.RED, 5);
        var unit = battle.Battle.unitPoolingList[0].unit[0];
        Assert.False(unit.FliesUp);
        Assert.Equal(55, unit.initDamage);
        battle.Game.RunFor(1.5);

        // Lane 5 is slot 3's (purple): 55 unchanged.
        Assert.Equal(945, battle.Player[3].ThisHealth);
        Assert.Empty(battle.SentWith(EventCode.Damage));
    }

    [Fact]
    public void Charges_from_the_board_go_to_the_players_commanders_of_the_colour_on_the_players_turn_only()
    {
        using var battle = new BattleFixture(playerColours: [ColorType.RED, ColorType.BLUE, ColorType.RED, ColorType.PURPLE, ColorType.YELLOW]);
        battle.Battle.FillCommanderCharges(ColorType.RED);
        battle.Battle.FillCommanderCharges(ColorType.RED);
        // The third fill falls on the opponent's turn and must be ignored, so the red slots 0 and
        // 2 stop at 2 instead of 3 and the label reads 2/10.
        battle.Pvp.whosePlayerTurn = false;
        battle.Battle.FillCommanderCharges(ColorType.RED);
        Assert.Equal([2, 0, 2, 0, 0], battle.Player.Select(c => c.charges));
        Assert.Equal("2/10", battle.Player[0].skillPercentage!.Value);
    }
}
