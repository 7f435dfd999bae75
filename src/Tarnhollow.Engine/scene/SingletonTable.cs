namespace Tarnhollow.Engine;

/// <summary>One world's class-wide instances, one slot per singleton type (slots are numbered process-wide).</summary>
public sealed class SingletonTable
{
    static int slots;
    Component?[] held = new Component?[32];

    internal SingletonTable() { }

    internal static int NextSlot() => Interlocked.Increment(ref slots) - 1;

    internal Component? this[int slot]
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
