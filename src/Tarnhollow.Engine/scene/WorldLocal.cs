namespace Tarnhollow.Engine;

/// <summary>One value per world, made on first use: for class-wide tables (a pool of popups) that worlds must not share.</summary>
public sealed class WorldLocal<T>(Func<World, T> create) where T : class
{
    readonly int slot = SingletonTable.NextSlot();

    public WorldLocal(Func<T> create) : this(_ => create()) { }

    public T Of(World world) => world.Singletons[slot] as T ?? (T)(world.Singletons[slot] = create(world));

    /// <summary>The value of <see cref="World.Current"/>; there must be one.</summary>
    public T Current => Of(World.Current ?? throw new InvalidOperationException("No world is current on this thread"));
}
