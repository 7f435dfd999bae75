/*
 * Checks WorldSeat with two worlds at once: Take seats a component in its own world, Of reads the
 * holder of a given world, and Current reads that of the world entered.
 */
namespace Tarnhollow.Engine.Tests;

/// <summary>A role's seat per world: lower layers find the component that took it through the role alone.</summary>
public sealed class WorldSeatTests
{
    interface IRole
    {
        string Name { get; }
    }

    sealed class Holder : Component, IRole
    {
        public string Name => GameObject.Name;
    }

    /// <summary>
    /// A single static seat serves both worlds, so the holders must be kept apart by world.
    /// </summary>
    static readonly WorldSeat<IRole> Seat = new();

    [Fact]
    public void Each_world_has_its_own_holder_a_later_one_takes_over_and_a_destroyed_one_reads_as_none()
    {
        using var a = new World();
        using var b = new World();
        Assert.Null(Seat.Of(a));

        var first = a.Create("first").AddComponent<Holder>();
        Seat.Take(first);
        Seat.Take(b.Create("other").AddComponent<Holder>());
        Assert.Equal("first", Seat.Of(a)?.Name);
        Assert.Equal("other", Seat.Of(b)?.Name);
        using (a.Enter()) Assert.Same(first, Seat.Current);

        var second = a.Create("second").AddComponent<Holder>();
        Seat.Take(second);
        Assert.Same(second, Seat.Of(a));

        a.Destroy(second.GameObject);
        a.Step(1f / 60);
        // The first holder still exists but does not get the seat back.
        Assert.Null(Seat.Of(a));
        Assert.Equal("other", Seat.Of(b)?.Name);
    }
}
