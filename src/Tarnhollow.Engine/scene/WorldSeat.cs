namespace Tarnhollow.Engine;

/// <summary>
/// One world's holder of a role, taken by a component as it wakes: a lower layer reaches the component through
/// the role's interface, never through its type. Reads as null once the holder is destroyed, and on a thread with
/// no current world, as a class-wide instance does.
/// </summary>
public sealed class WorldSeat<T> where T : class
{
    sealed class Holder
    {
        public Component? owner;
        public T? role;
    }

    readonly WorldLocal<Holder> seats = new(() => new Holder());

    /// <summary>The holder in <see cref="World.Current"/>, or null.</summary>
    public T? Current => World.Current is { IsDisposed: false } world ? Of(world) : null;

    /// <summary>The holder in a given world, or null.</summary>
    public T? Of(World world)
    {
        var seat = seats.Of(world);
        return seat.owner is { IsDestroyed: false } ? seat.role : null;
    }

    /// <summary>The component takes the seat of its world, in place of any earlier holder.</summary>
    public void Take<TComponent>(TComponent holder) where TComponent : Component, T
    {
        var seat = seats.Of(holder.World);
        seat.owner = holder;
        seat.role = holder;
    }
}
