using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>Slot order of a team: the shuffle skill's permutation and finding a commander again by the slot it started in.</summary>
public static class TeamOrder
{
    /// <summary>Permutes <paramref name="list"/> in place, drawing from the back as both clients' shuffles always have.</summary>
    public static void Shuffle<T>(T[] list, IRandomSource rng)
    {
        var n = list.Length;
        while (n > 1)
        {
            var k = rng.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>The index of the first entry equal to <paramref name="relativeOrder"/>, or -1.</summary>
    public static int IndexOfRelativeOrder(ReadOnlySpan<int> relativeOrders, int relativeOrder)
    {
        for (var i = 0; i < relativeOrders.Length; i++)
            if (relativeOrders[i] == relativeOrder) return i;
        return -1;
    }

    /// <summary>
    /// True when re-ordering a team by <paramref name="order"/> (the relative order wanted in each slot; one that
    /// no commander has keeps that slot's commander) puts every commander in exactly one slot.
    /// </summary>
    public static bool PlacesEachOnce(ReadOnlySpan<int> relativeOrders, ReadOnlySpan<int> order)
    {
        if (order.Length != relativeOrders.Length) return false;
        Span<bool> placed = stackalloc bool[relativeOrders.Length];
        for (var i = 0; i < order.Length; i++)
        {
            var found = IndexOfRelativeOrder(relativeOrders, order[i]);
            var who = found >= 0 ? found : i;
            if (placed[who]) return false;
            placed[who] = true;
        }
        return true;
    }
}
