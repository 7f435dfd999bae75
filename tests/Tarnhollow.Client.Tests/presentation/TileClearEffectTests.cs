/*
 * Pins down how tile-clear bursts are spawned, pooled, tinted and timed. The constructor builds
 * the effect controller over a container and runs its set-up routine to the end, so each test can
 * spawn at once. Tests ask for a burst by colour and position, step the clock at 60 frames a
 * second and read the pool. Tile colours are served from that pool, ANY shows a separate lightning
 * object outside it, and a colour without a tint only logs an error.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class TileClearEffectTests : IDisposable
{
    readonly TestWorld game = new();
    readonly GameObject container;
    readonly C_TileClearEffect effects;

    public TileClearEffectTests()
    {
        container = game.World.Create("TileClearEffects");
        // The container sits off the origin so that a burst placed by local instead of world
        // position would fail the position checks.
        container.LocalPosition = new Vector3(0.5f, -1f, 0);
        effects = EffectTemplates.AddTileClearEffect(game.World);
        effects.Initialize(container);
        var startUp = effects.StartRoutine(effects.InitializeController());
        // Set-up finishes inside StartRoutine without a frame passing; if it began to wait, every
        // test here would spawn too early.
        Assert.False(startUp.IsRunning);
    }

    public void Dispose() => game.Dispose();

    static readonly Vector3 Here = new(1.01f, 2.02f, 0);
    static readonly Vector3 There = new(-2.02f, -1.01f, 0);

    /// <summary>
    /// Takes the first matching group, the same one the controller is expected to use when a colour
    /// is listed twice, and throws if the colour has none.
    /// </summary>
    TileClearEffectColorData DataOf(ColorType color) => effects.colorGroupData.First(g => g.color == color).colorData;

    [Fact]
    public void A_burst_plays_for_one_second_then_waits_in_the_pool_for_any_colour()
    {
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.BLUE, Here);
        var burst = Assert.Single(effects.Pool);
        Assert.Same(container, burst.GameObject.Parent);
        Assert.Equal(Here, burst.GameObject.Position);
        Assert.True(burst.GameObject.ActiveSelf);
        Assert.False(burst.isReady);
        Assert.Equal(ColorType.BLUE, burst.colorType);

        // At 60 frames a second, 59 frames are just short of the one-second life and the next one
        // ends it.
        game.Frames(59);
        Assert.True(burst.GameObject.ActiveSelf);
        game.Frames(1);
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.True(burst.isReady);

        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.RED, There);
        // A blue burst is reused for red, so the pool is not split by colour: the tint and
        // position are set again at each spawn.
        Assert.Same(burst, Assert.Single(effects.Pool));
        Assert.Equal(There, burst.GameObject.Position);
        Assert.Equal(ColorType.RED, burst.colorType);
        Assert.True(burst.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_burst_while_another_plays_makes_a_second_and_the_first_idle_one_is_taken_next()
    {
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.BLUE, Here);
        // The second burst starts 30 frames after the first, so the first goes idle at frame 60
        // while the second still has 30 to run.
        game.Frames(30);
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.BLUE, There);
        Assert.Equal(2, effects.Pool.Count);
        var (first, second) = (effects.Pool[0], effects.Pool[1]);
        Assert.NotSame(first, second);

        game.Frames(30);
        Assert.True(first.isReady);
        Assert.False(second.isReady);
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.GREEN, Here);
        Assert.False(first.isReady);

        game.Frames(60);
        Assert.All(effects.Pool, b => Assert.True(b.isReady));
        // Both are idle now, and the search goes in pool order, so the first is taken again and
        // the pool stays at two.
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.YELLOW, There);
        Assert.False(first.isReady);
        Assert.True(second.isReady);
        Assert.Equal(2, effects.Pool.Count);
    }

    [Fact]
    public void The_lightning_burst_shows_for_three_seconds_then_waits_hidden_for_the_next_chain()
    {
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.ANY, Here);
        Assert.Empty(effects.Pool);
        // The lightning object is a scene root rather than a child of the container, so it has to
        // be looked up by name.
        var lightning = Assert.Single(game.World.Scene.Roots, r => r.Name == "LightningClearEffect");
        Assert.Equal(Here, lightning.Position);
        Assert.True(lightning.ActiveInHierarchy);
        Assert.True(lightning.GetComponentInChildren<ParticleBurst>()!.IsPlaying);

        // Three seconds are 180 frames: still shown after 179, hidden but not destroyed after one
        // more.
        game.Frames(179);
        Assert.True(lightning.ActiveInHierarchy);
        game.Frames(1);
        Assert.False(lightning.IsDestroyed);
        Assert.False(lightning.ActiveInHierarchy);

        // The next chain plays the same burst again, where it ends.
        var there = Here + new Vector3(2f, -1f, 0f);
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.ANY, there);
        Assert.Same(lightning, Assert.Single(game.World.Scene.Roots, r => r.Name == "LightningClearEffect"));
        Assert.True(lightning.ActiveInHierarchy);
        Assert.Equal(there, lightning.Position);
        Assert.True(lightning.GetComponentInChildren<ParticleBurst>()!.IsPlaying);
    }

    [Theory]
    [InlineData(ColorType.BLUE)]
    [InlineData(ColorType.GREEN)]
    [InlineData(ColorType.PURPLE)]
    [InlineData(ColorType.RED)]
    [InlineData(ColorType.YELLOW)]
    public void Each_burst_takes_one_of_its_colours_two_base_tints_and_its_ray_tint(ColorType color)
    {
        var data = DataOf(color);
        // The final count of two tints could not be reached if both were the same.
        Assert.NotEqual(data.baseParticleRandomColorSetOne, data.baseParticleRandomColorSetTwo);
        var seen = new HashSet<Colour>();
        // With an even and independent pick, 16 rounds would show a single tint only about once in
        // 32768 runs.
        for (var i = 0; i < 16; i++)
        {
            effects.SpawnTileClearEffectColorShiftAtPos(color, Here);
            var burst = Assert.Single(effects.Pool);
            var shards = burst.baseParticleSystem.startColor;
            Assert.Contains(shards, new[] { data.baseParticleRandomColorSetOne, data.baseParticleRandomColorSetTwo });
            Assert.Equal(data.childRayColor, burst.childParticleSystem.startColor);
            // The tint is chosen once per burst, not per particle, so all shards of a burst must
            // match the system's start colour.
            Assert.All(burst.baseParticleSystem.Particles, p => Assert.Equal(shards, p.Colour));
            Assert.All(burst.childParticleSystem.Particles, p => Assert.Equal(data.childRayColor, p.Colour));
            seen.Add(shards);
            // A full second lets the burst go idle, so the next round reuses it and the pool keeps
            // its single entry.
            game.Frames(60);
        }
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void The_shards_fly_out_and_fade_well_within_the_second()
    {
        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.PURPLE, Here);
        var shards = effects.Pool[0].baseParticleSystem;
        Assert.All(shards.Particles, p => Assert.Equal(Vector3.Zero, p.GameObject.LocalPosition));

        game.RunFor(0.25);
        Assert.All(shards.Particles, p =>
        {
            // The lower bound is half the shortest reach because the shards are still on their way
            // after a quarter of a second.
            Assert.InRange(p.GameObject.LocalPosition.Length(), shards.reachMin * 0.5f, shards.reachMax);
            Assert.InRange(p.Colour.A, 0.01f, 0.99f);
        });

        game.RunFor(shards.lifetime);
        Assert.False(shards.IsPlaying);
        Assert.All(shards.Particles, p => Assert.Equal(0f, p.Colour.A));
        // The shards end before the burst does: a quarter second plus their lifetime has passed,
        // yet the object stays active until its full second is up.
        Assert.True(effects.Pool[0].GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(ColorType.NEUTRAL)]
    [InlineData(ColorType.NULL)]
    public void A_colour_without_a_configured_tint_is_logged_and_shows_nothing(ColorType color)
    {
        effects.SpawnTileClearEffectColorShiftAtPos(color, Here);
        Assert.Empty(effects.Pool);
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Text.Contains(color.ToString()));
    }

    [Fact]
    public void The_first_configured_tint_of_a_colour_wins()
    {
        var later = new TileClearEffectColorData(Colour.Black, Colour.Black, Colour.Black);
        effects.colorGroupData.Add(new TileClearEffectColorGroup(ColorType.RED, later));
        // The constructor ran set-up before this group was added, so it runs again to take the
        // longer list in. The added entry comes last and must not replace the earlier red one.
        effects.StartRoutine(effects.InitializeController());

        effects.SpawnTileClearEffectColorShiftAtPos(ColorType.RED, Here);
        Assert.Equal(DataOf(ColorType.RED).childRayColor, effects.Pool[0].childParticleSystem.startColor);
    }
}
