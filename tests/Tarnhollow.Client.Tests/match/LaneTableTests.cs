/*
 * Checks which of the seven lanes each of five hero slots covers, given the formation and who is
 * alive. Run turns a string of dead slot digits into LaneTable.Compute's input and prints the
 * lanes per slot as text. FirstCovering then answers the reverse question, which slot a lane hits,
 * with a negative number for none.
 */
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

public class LaneTableTests
{
    const int None = 0, Vfin = 1, Afin = 2;

    /// <summary>Lanes per slot written "0,1 | 2 | 3 | 4 | 5,6", '-' for a slot with none.</summary>
    static string Run(int formation, string deadSlots, int[]? otherwise = null)
    {
        var alive = new bool[5];
        for (var i = 0; i < 5; i++) alive[i] = !deadSlots.Contains((char)('0' + i));
        var lanes = new List<int>[5];
        // Each slot gets a list of its own, prefilled on request to prove that Compute clears old
        // lanes.
        for (var i = 0; i < 5; i++) lanes[i] = otherwise == null ? [] : [.. otherwise];
        LaneTable.Compute(formation, alive, lanes);
        return string.Join(" | ", lanes.Select(l => l.Count == 0 ? "-" : string.Join(",", l)));
    }

    /// <summary>
    /// Without a formation, neighbours share lanes 1, 2, 4 and 5. V-Fin gives these to the outer
    /// slot and A-Fin to the inner one. Unknown values such as -1 and 7 act like no formation.
    /// </summary>
    [Theory]
    [InlineData(None, "0,1 | 1,2 | 2,3,4 | 4,5 | 5,6")]
    [InlineData(Vfin, "0,1 | 2 | 3 | 4 | 5,6")]
    [InlineData(Afin, "0 | 1 | 2,3,4 | 5 | 6")]
    [InlineData(-1, "0,1 | 1,2 | 2,3,4 | 4,5 | 5,6")]
    [InlineData(7, "0,1 | 1,2 | 2,3,4 | 4,5 | 5,6")]
    public void All_five_alive(int formation, string expected) => Assert.Equal(expected, Run(formation, ""));

    /// <summary>
    /// A shared lane passes to the living neighbour when its holder dies: in V-Fin with slot 1
    /// dead, slot 2 covers "2,3". Lanes 0, 3 and 6 have a single possible slot, so they go
    /// uncovered with it.
    /// </summary>
    [Theory]
    [InlineData(Vfin, "1", "0,1 | - | 2,3 | 4 | 5,6", "")]
    [InlineData(Vfin, "2", "0,1 | 2 | - | 4 | 5,6", "3")]
    [InlineData(Vfin, "0", "- | 1,2 | 3 | 4 | 5,6", "0")]
    [InlineData(Afin, "0", "- | 1 | 2,3,4 | 5 | 6", "0")]
    [InlineData(Afin, "2", "0 | 1,2 | - | 4,5 | 6", "3")]
    [InlineData(None, "0", "- | 1,2 | 2,3,4 | 4,5 | 5,6", "0")]
    [InlineData(None, "4", "0,1 | 1,2 | 2,3,4 | 4,5 | -", "6")]
    [InlineData(Vfin, "01234", "- | - | - | - | -", "0123456")]
    public void Dead_slots_cover_nothing_and_leave_shared_lanes_to_the_living(int formation, string dead, string expected, string uncovered)
    {
        Assert.Equal(expected, Run(formation, dead));

        var alive = new bool[5];
        for (var i = 0; i < 5; i++) alive[i] = !dead.Contains((char)('0' + i));
        var lanes = Enumerable.Range(0, 5).Select(_ => new List<int>()).ToArray();
        LaneTable.Compute(formation, alive, lanes);
        var nobody = Enumerable.Range(0, LaneTable.Lanes).Where(lane => LaneTable.FirstCovering(lanes, lane) < 0);
        Assert.Equal(uncovered, string.Concat(nobody));
    }

    [Fact]
    public void The_computation_starts_from_scratch() => Assert.Equal("0,1 | 2 | 3 | 4 | 5,6", Run(Vfin, "", otherwise: [6, 0, 3]));

    /// <summary>
    /// Without a formation, lane 4 belongs to slots 2 and 3, and slot 2 is hit. In the V-Fin and
    /// A-Fin rows just one slot covers the lane.
    /// </summary>
    [Theory]
    [InlineData(None, 1, 0)]
    [InlineData(None, 2, 1)]
    [InlineData(None, 4, 2)]
    [InlineData(Vfin, 2, 1)]
    [InlineData(Afin, 4, 2)]
    public void Where_lanes_overlap_the_lower_slot_is_hit(int formation, int lane, int slot)
    {
        var lanes = Enumerable.Range(0, 5).Select(_ => new List<int>()).ToArray();
        LaneTable.Compute(formation, [true, true, true, true, true], lanes);
        Assert.Equal(slot, LaneTable.FirstCovering(lanes, lane));
    }
}
