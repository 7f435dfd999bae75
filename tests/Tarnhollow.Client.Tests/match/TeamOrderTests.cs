/*
 * Pins the exact draws and swaps of the team shuffle and the lookup of a slot by relative order.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

public class TeamOrderTests
{
    /// <summary>
    /// With draws 2, 0, 1, 0 the team goes ABCDE, ABEDC, DBEAC, DEBAC, EDBAC. Draws 4, 3, 2, 1 swap
    /// each slot with itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 3, 2, 1 }, "ABCDE")]
    [InlineData(new[] { 0, 0, 0, 0 }, "BCDEA")]
    [InlineData(new[] { 2, 0, 1, 0 }, "EDBAC")]
    public void The_shuffle_swaps_each_slot_from_the_back_with_a_draw_below_it(int[] draws, string expected)
    {
        var team = "ABCDE".ToCharArray();
        var rng = new ScriptedRandom(draws);
        TeamOrder.Shuffle(team, rng);
        Assert.Equal(expected, new string(team));
        // The upper bound is exclusive, so a slot may draw itself; slot 0 needs no draw.
        Assert.Equal([(0, 5), (0, 4), (0, 3), (0, 2)], rng.Asked);
    }

    [Fact]
    public void A_seeded_shuffle_is_a_permutation_and_repeats()
    {
        var a = new[] { 0, 1, 2, 3, 4 };
        var b = new[] { 0, 1, 2, 3, 4 };
        TeamOrder.Shuffle(a, new SeededRandom(11));
        TeamOrder.Shuffle(b, new SeededRandom(11));
        Assert.Equal(a, b);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, a.Order());
    }

    /// <summary>
    /// A missing order gives -1, and a duplicate gives its first index.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 0, 4, 1, 2 }, 4, 2)]
    [InlineData(new[] { 3, 0, 4, 1, 2 }, 3, 0)]
    [InlineData(new[] { 3, 0, 4, 1, 2 }, 7, -1)]
    [InlineData(new[] { 1, 1, 0, 2, 3 }, 1, 0)]
    public void Finding_a_commander_by_its_first_slot(int[] relativeOrders, int wanted, int index) =>
        Assert.Equal(index, TeamOrder.IndexOfRelativeOrder(relativeOrders, wanted));
}
