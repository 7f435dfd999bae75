namespace Tarnhollow.Engine;

/// <summary>One world's class-wide instances and world-local values, one slot each (slots are numbered process-wide).</summary>
public sealed class SingletonTable
{
    static int slots;
    object?[] held = new object?[32];

    internal SingletonTable() { }

    internal static int NextSlot() => Interlocked.Increment(ref slots) - 1;

    internal object? this[int slot]
    {
        get => slot < held.Length ? held[slot] : null;
        set
        {
            if (slot >= held.Length) Array.Resize(ref held, Math.Max(held.Length * 2, slot + 1));
            held[slot] = value;
        }
    }

    internal void Clear() => Array.Clear(held);
}
