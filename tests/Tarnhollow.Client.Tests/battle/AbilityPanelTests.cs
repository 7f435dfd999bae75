/*
 * Drives the ability panel through queued pointer and key input and checks the casts,
 * cancellations, slides and button displays that follow. PanelFixture puts the panel on a
 * BattleFixture's world, gives the own commanders their skills and records the cast requests they
 * raise. A targeted skill goes through Press, DragTo and Release, in that order, while an
 * untargeted one fires on the press alone. Buttons are numbered in pairs: a slot's main skill is
 * at twice the slot number and its sub skill one after it.
 */
using System.Numerics;
using Tarnhollow.Client.Battle;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Battle;

public class AbilityPanelTests
{
    sealed class PanelFixture : IDisposable
    {
        public PanelFixture(SkillTypeTemp main = SkillTypeTemp.SINGLE, SkillTypeTemp sub = SkillTypeTemp.SILENCE, bool slideIn = true)
        {
            Battle = new BattleFixture();
            Panel = AbilityPanelTemplates.AddAbilityPanel(World);
            foreach (var c in Battle.Player)
            {
                // Types, names and listeners are set before InitTeam hands the commanders to the
                // panel, because the buttons show the names and their targeting depends on the
                // types.
                c.skillType = main;
                c.subSkillType = sub;
                c.skillName = $"{main} of {c.commanderName}";
                c.subSkillName = $"{sub} of {c.commanderName}";
                c.MainSkillRequested += (who, lane) => Casts.Add((who, true, lane));
                c.SubSkillRequested += (who, lane) => Casts.Add((who, false, lane));
            }
            Panel.InitTeam(Battle.Player);
            if (slideIn)
            {
                Panel.ToggleShowAbilityPanel(true);
                // The slide takes a quarter second, so after half a second the panel is at rest
                // and ButtonAt gives positions that stay valid.
                Battle.Game.RunFor(0.5);
            }
        }

        public BattleFixture Battle { get; }
        public World World => Battle.World;
        public C_AbilityPanelController Panel { get; }
        public List<(S_Commander Hero, bool Main, int Lane)> Casts { get; } = [];

        /// <summary>
        /// Writes the charges directly, so SkillReady is called afterwards to bring the skills'
        /// ready state into line with them.
        /// </summary>
        public S_Commander Charged(int slot)
        {
            var c = Battle.Player[slot];
            c.charges = c.maxCharges;
            c.SkillReady();
            return c;
        }

        public Vector2 ButtonAt(int index) => Centre(Panel.skillButtonsList[index].GameObject);

        public Vector2 LaneAt(int lane) => Centre(Panel.targetingHandlersParentGO!.Find($"LaneZone{lane}")!);

        public S_AbilityTargetingReceiver Zone(int lane) =>
            Panel.targetingHandlersParentGO!.Find($"LaneZone{lane}")!.GetComponent<S_AbilityTargetingReceiver>()!;

        static Vector2 Centre(GameObject o) => new(o.Position.X, o.Position.Y);

        /// <summary>
        /// The move is queued before the press so that the pointer is already over the target when
        /// it goes down; one frame then handles both.
        /// </summary>
        public void Press(Vector2 at)
        {
            World.Pointer.QueueMove(at);
            World.Pointer.QueueDown(at);
            World.Step(1f / 60);
        }

        /// <summary>
        /// Spends a frame on each move, so calls in a row let one lane be entered before the next.
        /// </summary>
        public void DragTo(Vector2 at)
        {
            World.Pointer.QueueMove(at);
            World.Step(1f / 60);
        }

        public void Release(Vector2 at)
        {
            World.Pointer.QueueUp(at);
            World.Step(1f / 60);
        }

        /// <summary>
        /// Matches the logged text letter for letter, so a change to the warning has to be made
        /// here as well. The search covers the whole log, so one cancellation keeps this true.
        /// </summary>
        public bool Cancelled => Battle.Game.Log.Any(l => l.Level == LogLevel.Warning && l.Text == "Abilty cast cancelled!");

        public void Dispose() => Battle.Dispose();
    }

    /// <summary>
    /// Has to lie outside every lane zone; were a zone to cover it, the release tests would enter
    /// that lane and cast there.
    /// </summary>
    static readonly Vector2 Outside = new(360f, 640f);

    [Fact]
    public void Each_own_commander_takes_its_two_buttons_with_their_labels_and_targeting()
    {
        using var fx = new PanelFixture(main: SkillTypeTemp.SINGLE_TOXIC, sub: SkillTypeTemp.HEAL_ALL);
        for (var slot = 0; slot < 5; slot++)
        {
            var c = fx.Battle.Player[slot];
            Assert.Same(fx.Panel.skillButtonsList[2 * slot], c.mainSkillTrigger);
            Assert.Same(fx.Panel.skillButtonsList[2 * slot + 1], c.subSkillTrigger);
            var main = c.mainSkillTrigger!.GetComponent<S_AbilityTargetingHandler>()!;
            var sub = c.subSkillTrigger!.GetComponent<S_AbilityTargetingHandler>()!;
            Assert.Same(c, main.hero);
            Assert.Same(c, sub.hero);
            Assert.True(main.isMainAbility);
            Assert.False(sub.isMainAbility);
            Assert.True(main.isTargeting);
            Assert.False(sub.isTargeting);
            Assert.Equal($"{c.skillName} ({c.skillCost})", main.abilityNameText!.Value);
            Assert.Equal($"{c.subSkillName} ({c.subSkillCost})", sub.abilityNameText!.Value);
        }
    }

    /// <summary>
    /// The row (2, false, 0) drags button 5, slot 2's sub skill, to lane 0. The cast must wait for
    /// the release, and afterwards the lanes, the cancel button and the casting hero are back at
    /// rest.
    /// </summary>
    [Theory]
    [InlineData(0, true, 4)]
    [InlineData(2, false, 0)]
    [InlineData(4, true, 2)]
    [InlineData(3, false, 3)]
    public void Dragging_a_targeted_skill_onto_a_lane_and_releasing_casts_it_at_that_lane(int slot, bool main, int lane)
    {
        using var fx = new PanelFixture();
        var hero = fx.Charged(slot);
        var button = fx.ButtonAt(2 * slot + (main ? 0 : 1));

        fx.Press(button);
        Assert.True(fx.Panel.targetingHandlersParentGO!.ActiveSelf);
        Assert.True(fx.Panel.cancelButton!.Interactable);
        Assert.Same(hero, fx.Panel.currentCastingHero);
        fx.DragTo(Vector2.Lerp(button, fx.LaneAt(lane), 0.5f));
        fx.DragTo(fx.LaneAt(lane));
        Assert.Equal(lane, fx.Panel.highlightedLane);
        fx.Battle.Game.RunFor(0.25);
        Assert.Equal(S_AbilityTargetingReceiver.ShadeAlpha, fx.Zone(lane).shade!.Colour.A, 3);
        Assert.Empty(fx.Casts);

        fx.Release(fx.LaneAt(lane));

        Assert.Equal([(hero, main, lane)], fx.Casts);
        Assert.False(fx.Panel.targetingHandlersParentGO.ActiveSelf);
        Assert.False(fx.Panel.cancelButton.Interactable);
        Assert.Null(fx.Panel.currentCastingHero);
        Assert.False(fx.Cancelled);
        fx.Battle.Game.RunFor(0.25);
        Assert.All(fx.Panel.targetingShadesList, s => Assert.Equal(0f, s.Colour.A));
    }

    [Fact]
    public void Releasing_outside_every_lane_before_any_was_entered_cancels_with_a_warning()
    {
        using var fx = new PanelFixture();
        fx.Charged(1);
        // -1 stands for no lane entered yet, which is what turns the release below into a
        // cancellation.
        Assert.Equal(-1, fx.Panel.highlightedLane);

        fx.Press(fx.ButtonAt(2));
        fx.DragTo(Outside);
        fx.Release(Outside);

        Assert.Empty(fx.Casts);
        Assert.True(fx.Cancelled);
        Assert.False(fx.Panel.targetingHandlersParentGO!.ActiveSelf);
        Assert.Null(fx.Panel.currentCastingHero);
    }

    /// <summary>
    /// Leaving a lane clears its shade but not highlightedLane, so the release still has a target.
    /// Lane 3 was entered after lane 1 and wins.
    /// </summary>
    [Fact]
    public void Releasing_outside_after_leaving_a_lane_casts_at_the_lane_last_entered()
    {
        using var fx = new PanelFixture();
        var hero = fx.Charged(0);

        fx.Press(fx.ButtonAt(1));
        fx.DragTo(fx.LaneAt(1));
        fx.DragTo(fx.LaneAt(3));
        fx.DragTo(Outside);
        fx.Battle.Game.RunFor(0.25);
        Assert.Equal(0f, fx.Zone(3).shade!.Colour.A);
        fx.Release(Outside);

        Assert.Equal([(hero, false, 3)], fx.Casts);
        Assert.False(fx.Cancelled);
    }

    [Fact]
    public void A_button_whose_commander_lacks_the_charges_does_nothing()
    {
        using var fx = new PanelFixture();
        // One charge short of the cost, the closest case that must still be refused. Because the
        // press starts no casting, the later release has nothing to cancel and logs no warning.
        fx.Battle.Player[2].charges = fx.Battle.Player[2].skillCost - 1;

        fx.Press(fx.ButtonAt(4));
        Assert.False(fx.Panel.targetingHandlersParentGO!.ActiveSelf);
        Assert.Null(fx.Panel.currentCastingHero);
        fx.DragTo(fx.LaneAt(2));
        fx.Release(fx.LaneAt(2));

        Assert.Empty(fx.Casts);
        Assert.False(fx.Cancelled);
    }

    /// <summary>
    /// With nothing to drag, the lane is whatever highlightedLane holds: -1 cancels with the
    /// warning and 2 casts at lane 2.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(2, true)]
    public void An_untargeted_skill_fires_on_press_with_the_lane_last_entered(int lane, bool casts)
    {
        using var fx = new PanelFixture(main: SkillTypeTemp.HEAL_ALL, sub: SkillTypeTemp.BARRIER);
        var hero = fx.Charged(4);
        fx.Panel.highlightedLane = lane;

        fx.Press(fx.ButtonAt(8));

        Assert.False(fx.Panel.targetingHandlersParentGO!.ActiveSelf);
        Assert.Equal(casts ? [(hero, true, lane)] : [], fx.Casts);
        Assert.Equal(!casts, fx.Cancelled);
        // The release that follows the press must not cast a second time.
        fx.Release(fx.ButtonAt(8));
        Assert.Equal(casts ? 1 : 0, fx.Casts.Count);
    }

    /// <summary>
    /// At 60 frames a second the slide lasts 15 frames: after 7 the panel is still on its way,
    /// after 8 more it is exactly at -45. The range check includes both ends, so the inequality is
    /// what rules out an early arrival.
    /// </summary>
    [Fact]
    public void The_panel_slides_in_and_out_in_a_quarter_second_and_the_P_key_toggles_it()
    {
        using var fx = new PanelFixture(slideIn: false);
        var panel = fx.Panel.GameObject;
        Assert.Equal(-2990f, panel.LocalPosition.Y);

        fx.World.Keys.Tap(Key.P);
        fx.World.Step(1f / 60);
        Assert.True(fx.Panel.isShown);
        fx.Battle.Game.Frames(7);
        Assert.InRange(panel.LocalPosition.Y, -2990f, -45f);
        Assert.NotEqual(-45f, panel.LocalPosition.Y);
        fx.Battle.Game.Frames(8);
        Assert.Equal(-45f, panel.LocalPosition.Y);

        fx.World.Keys.Tap(Key.P);
        fx.Battle.Game.RunFor(0.25 + 1.0 / 60);
        Assert.False(fx.Panel.isShown);
        Assert.Equal(-2990f, panel.LocalPosition.Y);
    }

    /// <summary>
    /// Either condition alone is enough to refuse the request, and the refusal leaves isShown false
    /// as well as the position unchanged.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_panel_stays_out_while_the_end_screen_shows_or_once_the_match_is_over(bool endScreen, bool matchOver)
    {
        using var fx = new PanelFixture(slideIn: false);
        fx.Panel.endScreen = fx.World.Create("EndScreen");
        fx.Panel.endScreen.SetActive(endScreen);
        fx.Battle.Profile.matchOver = matchOver;

        fx.Panel.ToggleShowAbilityPanel(true);
        fx.Battle.Game.RunFor(0.5);

        Assert.False(fx.Panel.isShown);
        Assert.Equal(-2990f, fx.Panel.GameObject.LocalPosition.Y);
    }

    [Fact]
    public void A_skill_button_shows_its_charge_and_a_castable_one_says_ready_with_a_gold_rim()
    {
        using var fx = new PanelFixture();
        var hero = fx.Battle.Player[1];
        hero.charges = 3;
        hero.SkillReady();
        fx.Battle.Game.Frames(1);

        SkillChargeDisplay Display(int index) => fx.Panel.skillButtonsList[index].GetComponent<SkillChargeDisplay>()!;
        // Slot 1's main skill costs 5 and its sub skill 8.
        var main = Display(2);
        var sub = Display(3);
        Assert.Equal(("3/5", 0.6f, false), (main.state!.Value, main.gauge!.FillAmount, main.rim!.Enabled));
        Assert.Equal(("3/8", 0.375f, false), (sub.state!.Value, sub.gauge!.FillAmount, sub.rim!.Enabled));
        var waiting = main.face!.Colour;

        // Brings the charges to 6: the main skill passes its cost of 5 and its gauge stops at 1
        // instead of 6/5, while the sub skill stays at 6 of 8.
        hero.IncreaseCharges(true, 3);
        fx.Battle.Game.Frames(1);

        Assert.Equal((SkillChargeDisplay.ReadyText, 1f, true), (main.state.Value, main.gauge.FillAmount, main.rim.Enabled));
        Assert.NotEqual(waiting, main.face.Colour);
        Assert.Equal(("6/8", false), (sub.state.Value, sub.rim.Enabled));
    }

    [Fact]
    public void A_fallen_heros_skill_buttons_say_down_over_an_empty_gauge_whatever_its_charges()
    {
        using var fx = new PanelFixture();
        var hero = fx.Battle.Player[1];
        // Eight charges cover both skills' costs, so only the fall can account for the button no
        // longer being ready.
        hero.charges = 8;
        hero.SkillReady();
        fx.Battle.Game.Frames(1);
        var main = fx.Panel.skillButtonsList[2].GetComponent<SkillChargeDisplay>()!;
        var charged = main.face!.Colour;

        hero.ThisHealth = 0;
        fx.Battle.Game.Frames(1);

        Assert.Equal((SkillChargeDisplay.DownText, 0f, false), (main.state!.Value, main.gauge!.FillAmount, main.rim!.Enabled));
        Assert.NotEqual(charged, main.face.Colour);
    }

    [Fact]
    public void The_shown_panel_steps_aside_while_a_skill_is_placed_on_the_board_and_comes_back()
    {
        using var fx = new PanelFixture();
        var shown = fx.Panel.GameObject.LocalPosition.Y;
        var grid = fx.World.Create("Grid").AddComponent<C_Grid>();

        // Placement moves the panel to hiddenHeight but leaves isShown true, and so the panel
        // comes back without a new toggle.
        grid.isInSkillPlacement = true;
        fx.Battle.Game.RunFor(0.5);
        Assert.Equal(fx.Panel.hiddenHeight, fx.Panel.GameObject.LocalPosition.Y);
        Assert.True(fx.Panel.isShown);

        grid.isInSkillPlacement = false;
        fx.Battle.Game.RunFor(0.5);
        Assert.Equal(shown, fx.Panel.GameObject.LocalPosition.Y);
    }
}
