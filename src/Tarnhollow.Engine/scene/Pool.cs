using System.Collections;

namespace Tarnhollow.Engine;

/// <summary>
/// Objects made once and handed out again: the first idle one, drawn as it was made (<see cref="AsMade"/>), else a
/// new one added last. An object destroyed with its scene is skipped, never handed out. Objects are
/// <see cref="GameObject"/>s or components; the pool never destroys one. Taking, scanning and walking the pool with
/// <c>foreach</c> allocate nothing once it holds enough.
/// </summary>
public sealed class Pool<T> : IReadOnlyList<T> where T : class
{
    readonly List<T> items = [];
    readonly Func<T, bool> isIdle;
    readonly Func<T?>? make;

    /// <param name="isIdle">Whether an object is free to hand out again (most pools: switched off).</param>
    /// <param name="make">Makes a new object, set up as it should be drawn each time it comes back; null for a pool
    /// whose owner makes them itself and hands them to <see cref="Add"/>.</param>
    public Pool(Func<T, bool> isIdle, Func<T?>? make = null)
    {
        if (typeof(T) != typeof(GameObject) && !typeof(Component).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"A pool holds game objects or components, not {typeof(T).Name}");
        this.isIdle = isIdle;
        this.make = make;
    }

    /// <summary>Idle when switched off: the rule of most pools.</summary>
    public static bool SwitchedOff(T item) => !ObjectOf(item).ActiveSelf;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => items.GetEnumerator();

    /// <summary>The first idle object, drawn as made, else a new one (null when none can be made).</summary>
    public T? Take() => FirstIdle() ?? Make();

    /// <summary>The first idle object, drawn as made; null when none is idle.</summary>
    public T? FirstIdle()
    {
        foreach (var item in items)
            if (!IsDestroyed(item) && isIdle(item)) return Restored(item);
        return null;
    }

    /// <summary>The first idle object that also <paramref name="fits"/> <paramref name="arg"/>, drawn as made.</summary>
    public T? FirstIdle<TArg>(TArg arg, Func<T, TArg, bool> fits)
    {
        foreach (var item in items)
            if (!IsDestroyed(item) && isIdle(item) && fits(item, arg)) return Restored(item);
        return null;
    }

    /// <summary>The last idle object, drawn as made; null when none is idle.</summary>
    public T? LastIdle()
    {
        for (var i = items.Count - 1; i >= 0; i--)
            if (!IsDestroyed(items[i]) && isIdle(items[i])) return Restored(items[i]);
        return null;
    }

    /// <summary>A new object from the pool's maker, kept as made and added last; null when none can be made.</summary>
    public T? Make() => Add(make?.Invoke());

    /// <summary>Takes an object made elsewhere: how it is drawn now is how it comes back each time. Null passes through.</summary>
    public T? Add(T? made)
    {
        if (made == null) return null;
        AsMade.Keep(ObjectOf(made));
        items.Add(made);
        return made;
    }

    /// <summary>
    /// Makes objects until the pool holds <paramref name="count"/>, each readied by <paramref name="prepare"/> (put to
    /// rest, its pictures made), so play makes none.
    /// </summary>
    public void Reserve(int count, Action<T>? prepare = null)
    {
        while (items.Count < count && Make() is { } made) prepare?.Invoke(made);
    }

    /// <summary>Forgets every object (they stay where they are).</summary>
    public void Clear() => items.Clear();

    static T Restored(T item)
    {
        AsMade.Restore(ObjectOf(item));
        return item;
    }

    static GameObject ObjectOf(T item) => item as GameObject ?? ((Component)(object)item).GameObject;

    static bool IsDestroyed(T item) => item is Component c ? c.IsDestroyed : ((GameObject)(object)item).IsDestroyed;
}
