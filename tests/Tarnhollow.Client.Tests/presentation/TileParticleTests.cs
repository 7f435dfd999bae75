/*
 * Follows tile particles from spawn through flight and arrival back to the pool. The constructor
 * attaches the controller to a container and completes its set-up, and the arrived list collects
 * the count each flight hands to its callback. A particle is busy from launch until its wait after
 * landing has run out, and only then can a later flight of the same colour take it. The remaining
 * tests cover flights that are refused and the reset on reconnecting.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class TileParticleTests : IDisposable
{
    readonly TestWorld game = new();
    readonly GameObject container;
    readonly C_TileParticle particles;
    readonly List<int> arrived = [];

    public TileParticleTests()
    {
        container = game.World.Create("TileParticles");
        particles = EffectTemplates.AddTileParticle(game.World);
        particles.Initialize(container);
        Assert.False(particles.StartRoutine(particles.InitializeController()).IsRunning);
    }

    public void Dispose() => game.Dispose();

    static readonly Vector3 From = new(-1f, -2f, 0);
    static readonly Vector3 To = new(2f, -2f, 0);

    /// <summary>
    /// A particle covers flightSpeed * 5 units a second, a sixtieth of that each frame. At a speed
    /// of 3 that would be 0.25 units, so 3 units take 12 frames. The small subtraction keeps a
    /// quotient such as 12.00001 from being rounded up to 13.
    /// </summary>
    static int FramesToCover(float distance, S_TileParticle p) => (int)MathF.Ceiling(distance / (p.flightSpeed * 5f / 60f) - 1e-4f);

    [Theory]
    [InlineData(ColorType.BLUE)]
    [InlineData(ColorType.GREEN)]
    [InlineData(ColorType.PURPLE)]
    [InlineData(ColorType.RED)]
    [InlineData(ColorType.YELLOW)]
    public void Every_tile_colour_has_a_particle_template_in_the_folder(ColorType color)
    {
        Assert.True(game.World.Resources.HasTemplate("Battle/FX/TileParticles/" + color));
        var particle = particles.GetIdleParticle(color)!;
        Assert.Equal(color, particle.colorType);
        Assert.Same(container, particle.GameObject.Parent);
        // Getting a particle does not reserve it: it stays ready and hidden until a flight starts.
        Assert.True(particle.isReady);
        Assert.False(particle.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_flight_reports_its_count_on_arrival_and_goes_idle_after_its_wait()
    {
        particles.SpawnTileParticleToEnergy(ColorType.RED, From, To, 4, arrived.Add);
        var particle = Assert.Single(particles.Pool);
        Assert.True(particle.GameObject.ActiveSelf);
        Assert.False(particle.isReady);
        Assert.Equal(From, particle.GameObject.Position);

        // Float steps may land a frame late on the target, never early.
        var expected = FramesToCover(Vector3.Distance(From, To), particle);
        var frames = 0;
        // The limit of 120 frames ends the loop if the callback never comes, and the range check
        // below then reports it.
        while (arrived.Count == 0 && frames < 120)
        {
            // While nothing has been reported the particle must not be on the target, which ties
            // the callback to the frame of landing.
            Assert.NotEqual(To, particle.GameObject.Position);
            Assert.Equal(-2f, particle.GameObject.Position.Y, 4);
            game.Frames(1);
            frames++;
        }
        Assert.InRange(frames, expected, expected + 1);
        Assert.Equal([4], arrived);
        Assert.Equal(To, particle.GameObject.Position);

        // The wait is turned into whole frames so the last active frame and the first idle one can
        // both be checked.
        var wait = (int)MathF.Round(particle.endFlightWait * 60);
        game.Frames(wait - 1);
        Assert.True(particle.GameObject.ActiveSelf);
        game.Frames(1);
        Assert.False(particle.GameObject.ActiveSelf);
        Assert.True(particle.isReady);
        Assert.Equal([4], arrived);
    }

    [Fact]
    public void Particles_are_pooled_per_colour()
    {
        particles.SpawnTileParticleToEnergy(ColorType.BLUE, From, To, 1, arrived.Add);
        particles.SpawnTileParticleToEnergy(ColorType.BLUE, From, To, 2, arrived.Add);
        Assert.Equal(2, particles.Pool.Count);

        game.RunFor(2);
        Assert.Equal([1, 2], arrived);
        Assert.All(particles.Pool, p => Assert.True(p.isReady));

        particles.SpawnTileParticleToEnergy(ColorType.GREEN, From, To, 3, arrived.Add);
        // Two blue particles are idle, yet green needs a third, because a particle keeps the
        // colour of its template. The blue flight after it reuses the first entry.
        Assert.Equal(3, particles.Pool.Count);
        particles.SpawnTileParticleToEnergy(ColorType.BLUE, From, To, 4, arrived.Add);
        Assert.Equal(3, particles.Pool.Count);
        Assert.False(particles.Pool[0].isReady);
    }

    [Fact]
    public void A_flight_for_a_particle_already_flying_is_dropped()
    {
        particles.SpawnTileParticleToEnergy(ColorType.YELLOW, From, To, 1, arrived.Add);
        var particle = particles.Pool[0];
        game.Frames(3);
        var at = particle.GameObject.Position;
        // Sends the busy particle back the other way with a count of 9. The refusal shows at once
        // in its unchanged position, and later in the list, which holds only the first flight's 1.
        particles.StartRoutine(particle.FlightToEnergyRoutine(To, From, 9, arrived.Add));
        Assert.Equal(at, particle.GameObject.Position);

        game.RunFor(2);
        Assert.Equal([1], arrived);
        Assert.Equal(To, particle.GameObject.Position);
    }

    [Fact]
    public void Reconnecting_starts_an_empty_pool()
    {
        // No frame runs before the reconnect, so the particle is still in flight when the pool is
        // emptied and the null callback is not reached.
        particles.SpawnTileParticleToEnergy(ColorType.PURPLE, From, To, 1, null);
        Assert.Single(particles.Pool);
        particles.StartRoutine(particles.ReconnectController());
        Assert.Empty(particles.Pool);
        // The reset empties the pool but leaves five entries in the colour dictionary.
        Assert.Equal(5, particles._tileParticleDict.Count);
    }

    [Fact]
    public void A_colour_without_a_template_is_logged_and_flies_nothing()
    {
        particles.SpawnTileParticleToEnergy(ColorType.NEUTRAL, From, To, 1, arrived.Add);
        Assert.Empty(particles.Pool);
        Assert.Contains(game.Log, l => l.Level == LogLevel.Error && l.Text.Contains("NEUTRAL"));
    }
}
