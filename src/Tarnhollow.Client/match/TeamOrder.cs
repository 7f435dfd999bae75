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
}
