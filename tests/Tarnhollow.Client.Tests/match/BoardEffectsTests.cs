/*
 * Drives the board's disco, smoke and trap-warning effects by simulated time and checks the
 * colours, transparency and routine handles they leave behind. EffectsFixture puts the effect
 * templates on a board fixture and runs one frame before a test starts an effect on Pvp. Tests
 * then advance the game clock and sample tile pictures, cloud overlays or warning graphics at
 * chosen moments. Disco and smoke keep their running cycle in cycleDiscoMode and cycleCloudMode,
 * which go null once the board has ended them.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Tests.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

public class BoardEffectsTests
{
    sealed class EffectsFixture : IDisposable
    {
        public EffectsFixture(params string[] cells)
        {
            Board = new BoardFixture(Boards.With(cells));
            BoardEffectTemplates.AddBoardEffects(Board.World, Pvp, Board.Grid);
            Board.Game.Frames(1);
        }

        public BoardFixture Board { get; }
        public PVPManager Pvp => Board.Pvp;
        public Image[] Clouds => Pvp.cloudSkillOverlay;

        /// <summary>
        /// The null-forgiving marks make this usable only on a cell that holds a coloured tile with
        /// a sprite; elsewhere the test stops with a null reference.
        /// </summary>
        public Image Picture(int x, int y) => Board[x, y].GetColored!.sprite!;

        /// <summary>The colour a tile shows, as the nearest of the five tile tints ('B' 'G' 'P' 'R' 'Y') or 'W' for white.</summary>
        public char Shown(int x, int y)
        {
            var c = Picture(x, y).Colour;
            var table = Board.Grid.powerupTileColor;
            var best = 'W';
            // White starts as the best match and only a strictly smaller distance replaces it, so
            // a tile in a tie with white reads 'W'.
            var nearest = Distance(c, Colour.White);
            for (var i = 0; i < 5; i++)
            {
                var d = Distance(c, table[i]);
                // The letters run parallel to powerupTileColor, so this string has to change with
                // that table's order.
                if (d < nearest) (best, nearest) = ("BGPRY"[i], d);
            }
            return best;
        }

        static float Distance(Colour a, Colour b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

        /// <summary>
        /// Compares exactly, unlike Shown, so a tint left just short of white by an interrupted
        /// blend fails here.
        /// </summary>
        public void AssertEveryTileWhite()
        {
            for (var x = 0; x < 7; x++)
                for (var y = 0; y < 6; y++)
                    Assert.Equal(Colour.White, Picture(x, y).Colour);
        }

        public void Dispose() => Board.Dispose();
    }

    /// <summary>
    /// The order is B, G, P, R, Y, entered just after the tile's own colour. A red tile therefore
    /// shows Y, B, G, P, then white on the fifth step where red would come, then Y and B again.
    /// Seven steps are enough to see the round begin anew.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "GPRYWGP")]
    [InlineData(0, 0, "PRYBWPR")]
    [InlineData(2, 0, "GPRYWGP", "2,0=B")]
    [InlineData(3, 1, "YBGPWYB", "3,1=R")]
    [InlineData(4, 2, "BGPRWBG", "4,2=Y")]
    [InlineData(5, 3, "RYBGWRY", "5,3=P")]
    public void Under_disco_a_tile_shows_every_other_colour_in_turn_and_white_for_its_own(int x, int y, string expected, params string[] cells)
    {
        using var fx = new EffectsFixture(cells);
        fx.Pvp.StartDiscoCycle();
        Assert.Equal('W', fx.Shown(x, y));

        var shown = "";
        for (var step = 0; step < expected.Length; step++)
        {
            // Sampling once per whole step reads the colour at the end of its blend, where the
            // nearest tint is unambiguous.
            fx.Board.Game.RunFor(PVPManager.DiscoStepSeconds);
            shown += fx.Shown(x, y);
        }

        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Disco_blends_each_step_over_most_of_its_quarter_second()
    {
        using var fx = new EffectsFixture();
        fx.Pvp.StartDiscoCycle();
        // Tile (1, 0) is blue on the default board, so green is the first colour it turns to.
        var green = fx.Board.Grid.powerupTileColor[(int)ColorType.GREEN];

        // Seven frames fall inside the first blend, so the tile is neither white nor green; eight
        // more must bring it exactly to green.
        fx.Board.Game.Frames(7);
        var halfway = fx.Picture(1, 0).Colour;
        Assert.NotEqual(Colour.White, halfway);
        Assert.NotEqual(green, halfway);
        fx.Board.Game.Frames(8);
        Assert.Equal(green, fx.Picture(1, 0).Colour);
    }

    [Fact]
    public void Ending_disco_half_way_through_a_blend_leaves_every_tile_white_and_stops_the_cycle()
    {
        using var fx = new EffectsFixture();
        fx.Pvp.StartDiscoCycle();
        // With a step each quarter second, 0.6 s lies 0.1 s into the third blend, so the tile is
        // caught between two colours.
        fx.Board.Game.RunFor(0.6);
        Assert.NotEqual(Colour.White, fx.Picture(0, 0).Colour);

        fx.Pvp.HideDisco();

        Assert.Null(fx.Pvp.cycleDiscoMode);
        fx.AssertEveryTileWhite();
        // A cycle that was still alive would tint the tiles again within this second.
        fx.Board.Game.RunFor(1);
        fx.AssertEveryTileWhite();
    }

    /// <summary>
    /// The two flags are opposites: DoFill ends both effects in the ordinary state and leaves both
    /// running while clearState is set.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_board_ends_smoke_and_disco_when_it_resolves_unless_it_is_clearing(bool clearing, bool ends)
    {
        using var fx = new EffectsFixture();
        fx.Pvp.StartDiscoCycle();
        fx.Pvp.StartCloudTransparencyCycle(translucent: false);
        // Long enough for the smoke to have gathered, so the clouds have something to lose when
        // the board resolves.
        fx.Board.Game.RunFor(1.6);
        fx.Board.Grid.clearState = clearing;

        fx.Board.Grid.DoFill();

        Assert.Equal(ends, fx.Pvp.cycleDiscoMode == null);
        Assert.Equal(ends, fx.Pvp.cycleCloudMode == null);
        if (ends) fx.AssertEveryTileWhite();
        // The cycle handles go null at once, but the clouds get the length of a gathering to fade
        // before they must be inactive.
        fx.Board.Game.RunFor(PVPManager.CloudGatherSeconds + 0.1);
        Assert.All(fx.Clouds, c => Assert.Equal(!ends, c.GameObject.ActiveSelf));
        if (ends) Assert.All(fx.Clouds, c => Assert.Equal(0f, c.Colour.A));
    }

    /// <summary>
    /// Translucent smoke gathers to 0.25 and is back at 0 by the end of a cycle; opaque smoke
    /// gathers to 1, thins to 0.25 and returns to 1.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, 0f)]
    [InlineData(false, 1f, 1f)]
    public void Smoke_gathers_then_thins_and_returns_every_five_seconds(bool translucent, float gathered, float returned)
    {
        using var fx = new EffectsFixture();
        Assert.All(fx.Clouds, c => Assert.False(c.GameObject.ActiveSelf));

        fx.Pvp.StartCloudTransparencyCycle(translucent);
        var start = fx.Board.World.Clock.Time;
        Assert.All(fx.Clouds, c => Assert.True(c.GameObject.ActiveSelf));
        var cloud = fx.Clouds[0];
        var samples = new List<float>();
        // The first second is the gathering and five-second cycles follow it. The samples fall 2.9
        // s into a cycle, when the smoke is thin, and 4.95 s into it, just before the next begins;
        // 1 + 10 + 2.9 is thus the third cycle.
        foreach (var at in new[] { 0.95, 1 + 2.9, 1 + 4.95, 1 + 5 + 2.9, 1 + 10 + 2.9, 1 + 10 + 4.95 })
        {
            // Running up to an absolute time keeps the frame rounding of one wait from adding to
            // the next.
            fx.Board.Game.RunFor(start + at - fx.Board.World.Clock.Time);
            samples.Add(cloud.Colour.A);
        }

        float[] expected = [gathered, 0.25f, returned, 0.25f, 0.25f, returned];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], samples[i], 0.02f);
        Assert.NotNull(fx.Pvp.cycleCloudMode);
    }

    [Fact]
    public void A_second_smoke_restarts_from_the_start_with_its_own_transparency()
    {
        using var fx = new EffectsFixture();
        // Taken before any smoke starts, so a shake cut off midway would show as an offset from
        // these places.
        var places = fx.Clouds.Select(c => c.GameObject.LocalPosition).ToArray();
        fx.Pvp.StartCloudTransparencyCycle(translucent: false);
        fx.Board.Game.RunFor(2.2);
        var first = fx.Pvp.cycleCloudMode;

        fx.Pvp.StartCloudTransparencyCycle(translucent: true);

        Assert.False(first!.Value.IsRunning);
        // The old shake landed where it began, and the old fade on its end.
        Assert.Equal(places, fx.Clouds.Select(c => c.GameObject.LocalPosition).ToArray());
        // Both samples tell the two kinds apart: opaque smoke would stand at 1 here and again at
        // the end of the cycle.
        fx.Board.Game.RunFor(0.95);
        Assert.All(fx.Clouds, c => Assert.Equal(0.25f, c.Colour.A, 0.02f));
        // 0.95 + 4.95 = 5.9 s after the restart, which is 4.9 s into the first cycle, when
        // translucent smoke has all but gone.
        fx.Board.Game.RunFor(4.95);
        Assert.All(fx.Clouds, c => Assert.Equal(0f, c.Colour.A, 0.02f));
    }

    [Fact]
    public void The_trap_warning_shows_red_and_blinks_twice_the_second_time_slower()
    {
        using var fx = new EffectsFixture();
        Graphic[] parts = [fx.Pvp.warningTrapFrame!, fx.Pvp.warningTrapIcon!, fx.Pvp.warningTrapText!];
        Assert.All(parts, p => Assert.False(p.GameObject.ActiveSelf));

        fx.Pvp.CycleWarningSymbol();
        var start = fx.Board.World.Clock.Time;

        Assert.All(parts, p => Assert.True(p.GameObject.ActiveSelf));
        // The colour is already red at zero alpha in the call itself, before a frame has run.
        Assert.All(parts, p => Assert.Equal(Colour.Red.WithAlpha(0f), p.Colour));
        var alphas = new List<float>();
        foreach (var at in new[] { 0.2, 0.4, 0.6, 0.8, 1.0, 1.25 })
        {
            fx.Board.Game.RunFor(start + at - fx.Board.World.Clock.Time);
            alphas.Add(parts[0].Colour.A);
            Assert.All(parts, p => Assert.Equal(parts[0].Colour, p.Colour));
        }

        // The first blink rises and falls in 0.2 s each, the second in 0.4 s each, peaking at 0.8
        // s. Halfway up, at 0.6 s, alpha is 0.75 and not 0.5, so the curve is eased rather than
        // linear. The tolerance absorbs samples that land a frame off.
        float[] expected = [1f, 0f, 0.75f, 1f, 0.75f, 0f];
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], alphas[i], 0.08f);
        Assert.Equal(Colour.Red.WithAlpha(0f), parts[0].Colour);
    }

    [Fact]
    public void A_second_trap_warning_during_the_first_starts_again_from_clear()
    {
        using var fx = new EffectsFixture();
        fx.Pvp.CycleWarningSymbol();
        // Lands in the rise of the second blink, where alpha is well above zero, so the drop to
        // clear below must come from the restart.
        fx.Board.Game.RunFor(0.7);

        fx.Pvp.CycleWarningSymbol();
        Assert.Equal(0f, fx.Pvp.warningTrapIcon!.Colour.A);
        fx.Board.Game.RunFor(0.2);
        Assert.Equal(1f, fx.Pvp.warningTrapIcon.Colour.A, 0.08f);
        // 1.3 s after the restart, past the end of both blinks, so the alpha must be exactly zero.
        fx.Board.Game.RunFor(1.1);
        Assert.Equal(0f, fx.Pvp.warningTrapIcon.Colour.A);
    }
}
