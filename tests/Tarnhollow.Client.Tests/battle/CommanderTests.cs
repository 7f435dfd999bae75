/*
 * Checks the rules a single commander keeps about health, charges, skills and marks. Each test
 * builds its own BattleFixture, changes one commander through its setters or methods, and reads
 * the result from the commander, the match manager or the recorded events. State such as health
 * and charges is checked at once, while bars, numbers and glows are checked after some frames or
 * seconds have been stepped.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

public class CommanderTests
{
    /// <summary>
    /// Takes the first active object in the shared pool, so it is only unambiguous while one number
    /// is showing; null means that none is.
    /// </summary>
    static Text? ShownNumber(BattleFixture battle) =>
        S_ObjectPooler.SharedInstance!.pooledObjects.FirstOrDefault(o => o.ActiveSelf)?.GetComponent<Text>();

    /// <summary>
    /// The rows sit on the edges of the colour bands: 99 is still white, 100 to 200 is yellow, 201
    /// is red. A change of 0 still shows a grey number, and a heal is green with a plus sign. The
    /// heal starts from 40 so that its 50 points fit below the full 1000.
    /// </summary>
    [Theory]
    [InlineData(1000, 0, "0", 0.5f, 0.5f, 0.5f)]
    [InlineData(1000, 99, "99", 1f, 1f, 1f)]
    [InlineData(1000, 100, "100", 1f, 0.92f, 0.016f)]
    [InlineData(1000, 200, "200", 1f, 0.92f, 0.016f)]
    [InlineData(1000, 201, "201", 1f, 0f, 0f)]
    [InlineData(40, -50, "+50", 0f, 1f, 0f)]
    public void A_health_change_shows_its_number_in_the_colour_of_its_size(int from, int damage, string shown, float r, float g, float b)
    {
        using var battle = new BattleFixture();
        var c = battle.Enemy[0];
        c.currentHealth = from;
        c.ThisHealth -= damage;
        battle.Game.Frames(10);

        var number = ShownNumber(battle);
        Assert.NotNull(number);
        Assert.Equal(shown, number.Value);
        Assert.Equal(new Colour(r, g, b), number.Colour);
        Assert.Equal(from - damage, c.ThisHealth);
        battle.Game.RunFor(2.1);
        Assert.Null(ShownNumber(battle));
    }

    [Theory]
    // Hits add up; a heal adds nothing and does not undo what was taken.
    [InlineData(new[] { -100, -250 }, 350)]
    [InlineData(new[] { -300, 120, -50 }, 350)]
    // A hit past 0 counts only the health there was.
    [InlineData(new[] { -900, -400 }, 1000)]
    // Health set above full and back down counts only the drop below full.
    [InlineData(new[] { 500, -200 }, 200)]
    public void The_damage_taken_counts_every_drop_of_health_down_to_zero(int[] changes, int taken)
    {
        using var battle = new BattleFixture();
        var c = battle.Enemy[2];
        foreach (var change in changes) c.ThisHealth += change;
        Assert.Equal(taken, c.damageTaken);

        // A new match starts the count afresh.
        c.Init(false, 2, Colour.White, 0, false, null);
        // Calling Init again on the same commander is enough to clear the count; the object is not
        // rebuilt.
        Assert.Equal(0, c.damageTaken);
    }

    [Fact]
    public void Health_clamps_shows_no_number_at_zero_and_defeats_once()
    {
        using var battle = new BattleFixture();
        var c = battle.Player[1];
        c.ThisHealth = 5000;
        Assert.Equal(1000, c.ThisHealth);
        battle.Game.Frames(10);
        // The bar heads for the unclamped ratio and shows full.
        Assert.Equal(5f, c.healthBar[0].FillAmount, 3);

        // The defeat flag and the disabled touch area follow within the setter, whereas the bar,
        // the cross and the text are given 0.6 seconds to arrive.
        c.ThisHealth = 0;
        Assert.True(c.isDefeated);
        Assert.False(c.touchArea!.Enabled);
        battle.Game.RunFor(0.6);
        Assert.Equal(0f, c.healthBar[0].FillAmount);
        Assert.Equal(1f, c.commanderCross!.LocalScale.X, 3);
        Assert.Equal("0", c.healthAmount!.Value);

        // Once fallen, a commander takes no health below 0 and gains no charges, even when five
        // are offered.
        c.ThisHealth = -20;
        c.IncreaseCharges(true, 5);
        Assert.Equal((0, 0), (c.ThisHealth, c.charges));
    }

    /// <summary>
    /// The fixture's meter holds 10, so 8 + 5 stops at 10 and a full meter stays full.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 10)]
    [InlineData(10, 5, 10)]
    [InlineData(2, 1, 3)]
    public void Charges_fill_up_to_the_meter(int start, int added, int expected)
    {
        using var battle = new BattleFixture();
        var c = battle.Player[0];
        c.charges = start;
        c.IncreaseCharges(true, added);
        Assert.Equal(expected, c.charges);
    }

    [Fact]
    public void Ready_skills_sound_and_glow_unless_silenced()
    {
        using var battle = new BattleFixture();
        var c = battle.Player[0];
        var silenced = battle.Player[1];
        silenced.silenced = true;
        c.charges = silenced.charges = 4;
        // With false as the first argument the passed amount of 0 is not what counts: one charge
        // is added, taking 4 to 5, which meets the skill cost of 5. The silenced commander gains
        // the same charge but may not use it.
        c.IncreaseCharges(false, 0);
        silenced.IncreaseCharges(false, 0);

        Assert.True(c.canUseSkill);
        Assert.True(c.skillChargeUp!.GameObject.ActiveSelf);
        Assert.Equal(5, silenced.charges);
        Assert.False(silenced.canUseSkill);
        Assert.False(silenced.ReturnSkillAvailability());

        battle.Game.RunFor(0.3);
        Assert.Contains(c.skillChargeUp.Sprite, BattleArtFrames());
    }

    static PixelImage[] BattleArtFrames() => Client.Content.BattleArt.ChargeUp;

    /// <summary>
    /// The costs are set to 5 and 3 so that 4 charges pay for the sub-skill alone, which is enough,
    /// while 2 pay for neither.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(2, false, false)]
    [InlineData(4, true, false)]
    public void Skill_availability_needs_either_cost_and_a_standing_commander(int charges, bool defeated, bool available)
    {
        using var battle = new BattleFixture();
        var c = battle.Player[0];
        c.skillCost = 5;
        c.subSkillCost = 3;
        c.charges = charges;
        if (defeated) c.ThisHealth = 0;
        Assert.Equal(available, c.ReturnSkillAvailability());
    }

    [Fact]
    public void Marking_an_opponent_reports_the_highest_marked_slot_and_unmarking_reports_before_clearing()
    {
        using var battle = new BattleFixture(practice: false, online: true);
        battle.Enemy[1].SetTarget(true);
        battle.Enemy[3].SetTarget(true);
        Assert.Equal(3, battle.Pvp.ReturnMarkedLocation());
        Assert.True(battle.Pvp.TargetCheck());
        // With slots 1 and 3 both marked the two lookups disagree: ReturnMarkedLocation gives 3,
        // this one gives 1.
        Assert.Equal(1, battle.Pvp.ReturnTargetedEnemy());

        battle.Enemy[3].SetTarget(false);
        Assert.Equal([[1], [3]], battle.SentWith(31));
        // The unmark event must still name slot 3. Once the mark is cleared the lookup falls back
        // to slot 1, so a report made from it after clearing would name the wrong commander.
        Assert.Equal([[3]], battle.SentWith(32));
        Assert.Equal(1, battle.Pvp.ReturnMarkedLocation());

        // Falling is enough to end a mark; no SetTarget(false) is needed.
        battle.Enemy[1].ThisHealth = 0;
        Assert.False(battle.Pvp.TargetCheck());
        Assert.Equal(-1, battle.Pvp.ReturnMarkedLocation());
    }

    [Fact]
    public void A_random_target_prefers_the_living_mark_then_draws_among_the_standing_and_ends_when_none_stand()
    {
        using var battle = new BattleFixture();
        var caster = battle.Player[0];
        battle.Enemy[3].isTargeted = true;
        Assert.Equal(3, caster.ReturnRandomTarget(false));

        battle.Enemy[3].ThisHealth = 0;
        battle.Enemy[0].ThisHealth = 0;
        // Sixty draws make it very unlikely that an even draw among three standing slots misses
        // one, so the set shows both who can be drawn and that fallen slots 0 and 3 cannot.
        var drawn = Enumerable.Range(0, 60).Select(_ => caster.ReturnRandomTarget(false)).ToHashSet();
        Assert.Equal([1, 2, 4], drawn.Order());

        // With nobody standing there is nothing to draw, so both variants must return -1 instead
        // of drawing again.
        foreach (var c in battle.Enemy) c.ThisHealth = 0;
        Assert.Equal(-1, caster.ReturnRandomTarget(false));
        Assert.Equal(-1, caster.ReturnRandomTarget(true));
    }
}
