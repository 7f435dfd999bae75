/*
 * Drives the ability panel with queued pointer input, which Press and Release feed to the world
 * one frame at a time. Each row arms slot 2 with one kind in a fresh SkillTests.Fixture, makes the
 * gesture that kind needs and checks that the cost is paid. It then runs three seconds and
 * compares the messages sent and the state left behind. Payment is checked after the gesture is
 * complete, because a placed kind pays only once its tile is pressed.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Battle;

// Each kind cast the way a player does it: a press on the panel's button, a drag onto a lane for an aimed one, a
// press on a board tile for a placed one; then the banner, the effect and what the server is told.
public class SkillScenarioTests
{
    const int Slot = 2;
    const int Lane = 3;

    /// <summary>
    /// The move is queued before the down so that the press lands at the new position, and the
    /// single step makes the world take in both before the caller goes on.
    /// </summary>
    static void Press(World world, Vector2 at)
    {
        world.Pointer.QueueMove(at);
        world.Pointer.QueueDown(at);
        world.Step(1f / 60);
    }

    static void Release(World world, Vector2 at)
    {
        world.Pointer.QueueUp(at);
        world.Step(1f / 60);
    }

    static Vector2 Centre(GameObject o) => new(o.Position.X, o.Position.Y);

    /// <summary>
    /// The second value is the target expected in the Cast message: 3 for the lane aimed at, 2 for
    /// the barrier on the caster's own slot, -1 for no single target, and null where no Cast
    /// message may go out.
    /// </summary>
    [Theory]
    [InlineData(SkillTypeTemp.SINGLE, Lane)]
    [InlineData(SkillTypeTemp.SINGLE_VAMPIRE, Lane)]
    [InlineData(SkillTypeTemp.SINGLE_TOXIC, Lane)]
    [InlineData(SkillTypeTemp.MULTIPLE, -1)]
    [InlineData(SkillTypeTemp.HEAL_ALL, -1)]
    [InlineData(SkillTypeTemp.HEAL_ADJACENT, -1)]
    [InlineData(SkillTypeTemp.RESTORE_CHARGE, -1)]
    [InlineData(SkillTypeTemp.PANACEA, -1)]
    [InlineData(SkillTypeTemp.RIPOSTE, -1)]
    [InlineData(SkillTypeTemp.BARRIER, Slot)]
    [InlineData(SkillTypeTemp.TRAP, null)]
    [InlineData(SkillTypeTemp.SMOKE, -1)]
    [InlineData(SkillTypeTemp.SILENCE, Lane)]
    [InlineData(SkillTypeTemp.DISRUPT, -1)]
    [InlineData(SkillTypeTemp.COLORCHANGE, null)]
    [InlineData(SkillTypeTemp.DISCO, -1)]
    [InlineData(SkillTypeTemp.SHUFFLE, null)]
    [InlineData(SkillTypeTemp.BUFF_DEFENSE_SELF, -1)]
    [InlineData(SkillTypeTemp.BUFF_DAMAGE_ALL, -1)]
    [InlineData(SkillTypeTemp.BUFF_DAMAGE_SELF, -1)]
    [InlineData(SkillTypeTemp.DEBUFF_DAMAGE_ALL, -1)]
    [InlineData(SkillTypeTemp.DEBUFF_MANA_GAIN, null)]
    public void A_skill_cast_from_the_ability_panel_shows_the_banner_applies_its_effect_and_is_reported(SkillTypeTemp kind, int? reportedTarget)
    {
        using var fx = new SkillTests.Fixture(withBoard: true);
        var world = fx.World;
        var camera = world.Create("Camera").AddComponent<Camera>();
        // Half health leaves room for a heal to show, and slot 0 is emptied so that restored
        // charges count from zero.
        foreach (var p in fx.Player) p.currentHealth = 500;
        fx.Player[0].charges = 0;
        var hero = fx.Arm(Slot, kind, damage: 3, duration: 2);
        // Starts on a lane other than 3, so a report of lane 3 has to come from the drag.
        fx.Panel.highlightedLane = 0;
        // Buttons are indexed two to a slot, so index 4 is the main button of slot 2.
        var button = Centre(fx.Panel.skillButtonsList[2 * Slot].GameObject);
        var placed = kind is SkillTypeTemp.TRAP or SkillTypeTemp.COLORCHANGE;
        var tile = fx.Battle.Grid!.tiles[2, 3];

        Press(world, button);
        if (C_AbilityPanelController.NeedsTarget(kind))
        {
            var lane = Centre(fx.Panel.targetingHandlersParentGO!.Find($"LaneZone{Lane}")!);
            // The pointer spends one frame over the lane before it is let go, so the hover and the
            // release fall in separate steps.
            world.Pointer.QueueMove(lane);
            world.Step(1f / 60);
            Release(world, lane);
        }
        else Release(world, button);
        if (placed)
        {
            // Releasing the button has only opened placement: the meter is still full until the
            // tile is pressed.
            Assert.True(fx.Battle.Grid.isInSkillPlacement);
            Assert.Equal(hero.maxCharges, hero.charges);
            var at = camera.WorldToScreen(tile.GameObject.Position);
            Press(world, at);
            Release(world, at);
        }

        Assert.Equal(hero.maxCharges - hero.skillCost, hero.charges);
        if (!placed) Assert.Equal($"{hero.commanderName} casts", fx.Battle.Pvp.upperText!.Value);
        fx.Run(3);

        // The values are kind, caster slot, target and 1 for the main skill, so SINGLE gives
        // [kind, 2, 3, 1]; a null target gives an empty list.
        var expected = reportedTarget is { } t ? [[(int)kind, Slot, t == Lane ? Lane : t, 1]] : new List<int[]>();
        Assert.Equal(expected, fx.SentWith(EventCode.Cast));
        Assert.Equal(placed ? [[Slot, (int)kind, 2, 3, 1]] : new List<int[]>(), fx.SentWith(EventCode.PlacedCast));
        var target = fx.Enemy[Lane];
        // The numbers follow from damage 3 and duration 2: a heal takes 500 to 503, slot 2's
        // neighbours are 1 and 3, and charges go from 0 to 3.
        switch (kind)
        {
            case SkillTypeTemp.SINGLE or SkillTypeTemp.SINGLE_VAMPIRE or SkillTypeTemp.SINGLE_TOXIC:
                Assert.True(target.currentHealth < 1000);
                Assert.Equal(kind == SkillTypeTemp.SINGLE_TOXIC, target.toxic);
                Assert.Equal(kind == SkillTypeTemp.SINGLE_VAMPIRE, hero.currentHealth > 500);
                break;
            case SkillTypeTemp.MULTIPLE: Assert.All(fx.Enemy, e => Assert.True(e.currentHealth < 1000)); break;
            case SkillTypeTemp.HEAL_ALL: Assert.All(fx.Player, p => Assert.Equal(503, p.currentHealth)); break;
            case SkillTypeTemp.HEAL_ADJACENT: Assert.Equal([500, 503, 500, 503, 500], fx.Player.Select(p => p.currentHealth)); break;
            case SkillTypeTemp.RESTORE_CHARGE: Assert.Equal(3, fx.Player[0].charges); break;
            case SkillTypeTemp.RIPOSTE: Assert.Equal((true, 2), (hero.riposteMode, hero.riposteTurn)); break;
            case SkillTypeTemp.BARRIER: Assert.Equal(3, hero.BarrierHealth); break;
            case SkillTypeTemp.TRAP: Assert.True(tile.rigged); Assert.True(tile.trapIcon!.ActiveSelf); break;
            case SkillTypeTemp.SMOKE: Assert.NotNull(fx.Battle.Pvp.cycleCloudMode); break;
            // The caster's count is the victim's (duration 2, 2 + 2), so the overlay lasts as the silence does.
            case SkillTypeTemp.SILENCE: Assert.Equal(4, target.silencedTurn); Assert.True(target.silenceObject!.ActiveSelf); break;
            case SkillTypeTemp.DISRUPT: Assert.All(fx.Enemy, e => Assert.True(e.disruptObject!.ActiveSelf)); break;
            case SkillTypeTemp.COLORCHANGE: Assert.Equal(hero.commanderColor, tile.GetColored!.Color); break;
            case SkillTypeTemp.DISCO: Assert.Null(fx.Battle.Pvp.cycleDiscoMode); break;
            case SkillTypeTemp.SHUFFLE: Assert.Single(fx.Battle.Sent, s => s.Code == 30); break;
            // Written as 3 * 0.1 because the tuples compare exactly, and in a double that product
            // is not quite 0.3.
            case SkillTypeTemp.BUFF_DEFENSE_SELF: Assert.Equal((3 * 0.1, 2), (hero.buffDefenseModifier, hero.buffDefenseTurn)); break;
            // Attack buffs count one turn more than the duration, 3 for 2, while the defence buff
            // and the attack debuff keep 2.
            case SkillTypeTemp.BUFF_DAMAGE_ALL: Assert.All(fx.Player, p => Assert.Equal((3 * 0.1, 3), (p.buffSkillAttackSquadModifier, p.buffAttackSquadTurn))); break;
            case SkillTypeTemp.BUFF_DAMAGE_SELF: Assert.Equal((3 * 0.1, 3), (hero.buffSkillAttackSoloModifier, hero.buffAttackSoloTurn)); break;
            case SkillTypeTemp.DEBUFF_DAMAGE_ALL: Assert.All(fx.Enemy, e => Assert.Equal((3 * 0.1, 2), (e.debuffSkillAttackModifier, e.debuffAttackTurn))); break;
        }
    }
}
