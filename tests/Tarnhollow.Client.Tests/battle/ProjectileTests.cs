/*
 * Follows a commander's projectile from FireProjectile through its straight flight to the side
 * effect (a heal or poison), the hit and its disappearance. Each flight test prepares a
 * BattleFixture with Dressed, fires, and advances the game by frames. Eleven frames stop after the
 * side effect but before the hit, and three more pass the landing, so the two stages can be
 * checked apart. InFlight searches the scene for shots still flying.
 */
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

public class ProjectileTests
{
    // The side effect resumes 0.18 s after launch, the hit lands at 0.2 s: eleven frames fall between the two.
    const int FramesBeforeLanding = 11;

    static BattleFixture Dressed()
    {
        var battle = new BattleFixture();
        foreach (var c in battle.Player.Concat(battle.Enemy)) StatusArt.Dress(c);
        return battle;
    }

    static List<S_CommanderProjectile> InFlight(BattleFixture battle)
    {
        // A landed shot must no longer be found by the scene search, so an empty list means that
        // the shots have finished.
        var found = new List<S_CommanderProjectile>();
        battle.World.Scene.FindAll(found);
        return found;
    }

    /// <summary>
    /// The angle is the direction's own angle minus 90 degrees, since the picture points up at
    /// zero: (1, 1) lies at 45 and gives -45. The remainder by 360 lets -180 pass for 180, and the
    /// length of the vector does not matter.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, -90f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -2f, 180f)]
    [InlineData(1f, 1f, -45f)]
    public void The_picture_turns_its_up_direction_toward_the_target(float x, float y, float degrees) =>
        Assert.Equal(0, Math.IEEERemainder(S_CommanderProjectile.FacingDegrees(x, y) - degrees, 360), 3);

    [Fact]
    public void A_shot_flies_straight_in_a_fifth_of_a_second_hits_as_a_skill_and_removes_itself()
    {
        using var battle = Dressed();
        var caster = battle.Player[0];
        var target = battle.Enemy[0];
        caster.representingColor = GemArt.Hue(ColorType.RED);
        caster.buffSkillAttackSoloModifier = 0.2;
        caster.debuffSkillAttackModifier = 0.1;

        var shot = caster.FireProjectile(target, SkillTypeTemp.SINGLE, 100, 0)!;

        Assert.Equal(caster.GameObject.Position, shot.GameObject.Position);
        Assert.Equal(caster.representingColor, shot.thisSpriteRenderer!.Colour);
        // One plus the buff less the debuff: 1 + 0.2 - 0.1 = 1.1, compared to nine decimals
        // because the sum is floating point.
        Assert.Equal(1.1, shot.damageModifier, 9);
        var along = target.GameObject.Position - caster.GameObject.Position;
        Assert.Equal(S_CommanderProjectile.FacingDegrees(along.X, along.Y), shot.thisSpriteRenderer.GameObject.LocalRotation);

        // Seven frames are about 0.117 s, or 58% of the 0.2 s flight, so at steady speed the shot
        // is within a tenth of the path from its midpoint.
        battle.Game.Frames(7);
        var halfway = (caster.GameObject.Position + target.GameObject.Position) / 2;
        Assert.True((shot.GameObject.Position - halfway).Length() < along.Length() * 0.1f);
        Assert.Equal(1000, target.ThisHealth);

        battle.Game.Frames(7);
        // Red on green doubles, then the caster's factor; no combo or timer factor for a skill.
        Assert.Equal(1000 - 220, target.ThisHealth);
        Assert.Empty(InFlight(battle));
    }

    /// <summary>
    /// The heal is the smaller of the target's health and the colour-adjusted magnitude. Red on
    /// green doubles 100 to 200, so a target with 150 yields 150 and one with 500 yields 200. The
    /// caster's buff, the target's defence and its barrier do not change the heal.
    /// </summary>
    [Theory]
    [InlineData(150, 0.0, 0, 150)]
    [InlineData(500, 0.0, 0, 200)]
    [InlineData(500, 0.5, 0, 200)]
    [InlineData(500, 0.0, 1, 200)]
    public void A_vampire_shot_heals_what_the_target_has_up_to_the_colour_adjusted_magnitude(int targetHealth, double defence, int barrier,
        int healed)
    {
        using var battle = Dressed();
        var caster = battle.Player[0]; // red
        var target = battle.Enemy[0]; // green
        caster.currentHealth = 500;
        caster.buffSkillAttackSquadModifier = 0.5;
        target.currentHealth = targetHealth;
        target.buffDefenseModifier = defence;
        target.BarrierHealth = barrier;

        caster.FireProjectile(target, SkillTypeTemp.SINGLE_VAMPIRE, 100, 0);

        // Eleven frames are 0.183 s: the heal has been given, but the target still has its full
        // health because the hit comes at 0.2 s.
        battle.Game.Frames(FramesBeforeLanding);
        Assert.Equal(500 + healed, caster.ThisHealth);
        Assert.Equal(targetHealth, target.ThisHealth);

        battle.Game.Frames(3);
        Assert.Equal(500 + healed, caster.ThisHealth);
        // The hit itself carries the caster's factor (x1.5) and the target's defence; a barrier swallows it whole.
        var hit = barrier > 0 ? 0 : (int)Math.Round(300 * (1 - defence), MidpointRounding.ToEven);
        Assert.Equal(Math.Max(0, targetHealth - hit), target.ThisHealth);
        // One hit uses up a barrier of 1, so zero is left in each row.
        Assert.Equal(barrier > 0 ? 0 : barrier, target.BarrierHealth);
    }

    [Fact]
    public void A_vampire_heal_stops_at_the_casters_maximum()
    {
        using var battle = Dressed();
        var caster = battle.Player[0];
        caster.currentHealth = 900;
        caster.FireProjectile(battle.Enemy[0], SkillTypeTemp.SINGLE_VAMPIRE, 100, 0);
        battle.Game.Frames(FramesBeforeLanding + 3);
        // 900 + 200 would be 1100; the heal is cut to the maximum of 1000.
        Assert.Equal(1000, caster.ThisHealth);
    }

    /// <summary>
    /// Damage per turn is the magnitude divided by five with the fraction dropped: 9 gives 1, 24
    /// gives 4 and 4 gives 0. A result of zero still marks the target as poisoned for the given
    /// duration.
    /// </summary>
    [Theory]
    [InlineData(9, 2, 1)]
    [InlineData(24, 3, 4)]
    [InlineData(4, 1, 0)]
    public void A_toxic_shot_poisons_for_the_duration_at_a_fifth_of_the_magnitude(int magnitude, int duration, int perTurn)
    {
        using var battle = Dressed();
        var target = battle.Enemy[2];

        battle.Player[0].FireProjectile(target, SkillTypeTemp.SINGLE_TOXIC, magnitude, duration);
        Assert.False(target.toxic);

        battle.Game.Frames(FramesBeforeLanding);
        Assert.Equal((true, duration, perTurn), (target.toxic, target.toxicTurn, target.toxicDamage));
        Assert.True(target.toxinObject!.ActiveSelf);
    }

    [Fact]
    public void A_plain_shot_leaves_no_side_effect()
    {
        using var battle = Dressed();
        var caster = battle.Player[0];
        var target = battle.Enemy[0];
        // A wounded caster and a duration of 3 give a stray heal or poison something to show up
        // in.
        caster.currentHealth = 500;
        caster.FireProjectile(target, SkillTypeTemp.SINGLE, 100, 3);
        battle.Game.Frames(FramesBeforeLanding + 3);
        Assert.Equal((500, false, 0), (caster.ThisHealth, target.toxic, target.toxicTurn));
    }

    [Fact]
    public void Four_shots_at_four_standing_opponents_each_land_with_their_own_colour()
    {
        using var battle = Dressed();
        var caster = battle.Player[0]; // red against green, blue, yellow, purple
        battle.Enemy[4].ThisHealth = 0;
        battle.Game.RunFor(0.6);

        foreach (var target in battle.Enemy.Where(c => !c.isDefeated)) caster.FireProjectile(target, SkillTypeTemp.SINGLE, 100, 0);
        Assert.Equal(4, InFlight(battle).Count);

        battle.Game.Frames(FramesBeforeLanding + 3);
        // By colour, red's 100 becomes 200 on green, 50 on blue and 100 on yellow and purple. The
        // last opponent was already defeated and stays at 0.
        Assert.Equal([800, 950, 900, 900, 0], battle.Enemy.Select(c => c.ThisHealth));
        Assert.Empty(InFlight(battle));
    }

    /// <summary>
    /// With nothing to make a shot from, FireProjectile returns null instead of throwing, so
    /// callers have to allow for that result.
    /// </summary>
    [Fact]
    public void Without_a_template_nothing_is_fired()
    {
        using var battle = new BattleFixture();
        battle.Player[0].commanderProjectile = "";
        Assert.Null(battle.Player[0].FireProjectile(battle.Enemy[0], SkillTypeTemp.SINGLE, 100, 0));
    }
}
