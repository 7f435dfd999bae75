namespace Tarnhollow.Client.Match;

/// <summary>
/// Divides the seven lanes among the five slots of a team: each living commander covers the lanes in front of it,
/// a formation trims the overlaps between living neighbours, and a fallen commander covers none.
/// </summary>
public static class LaneTable
{
    public const int Lanes = 7;
    public const int Slots = 5;

    /// <summary>Refills <paramref name="lanes"/> (one list per slot, kept ascending) from scratch.</summary>
    public static void Compute(int formation, ReadOnlySpan<bool> alive, IReadOnlyList<List<int>> lanes)
    {
        for (var i = 0; i < Slots; i++) lanes[i].Clear();

        // Slot j takes lanes j and j+1, its mirror 4-j lanes 5-j and 6-j; the middle slot is its own mirror.
        for (var j = 0; j <= 2; j++)
        {
            var m = 4 - j;
            if (alive[j])
            {
                Add(lanes[j], j);
                Add(lanes[j], j + 1);
            }
            if (alive[m])
            {
                Add(lanes[m], 5 - j);
                Add(lanes[m], 6 - j);
            }
        }

        // Trimming needs both neighbours alive, so a lane shared with a fallen commander stays with the living one.
        switch ((Formation)formation)
        {
            case Formation.Vfin:
                for (var k = 0; k <= 1; k++)
                {
                    if (alive[k] && alive[k + 1]) DropLowest(lanes[k + 1]);
                    if (alive[4 - k] && alive[3 - k]) DropHighest(lanes[3 - k]);
                }
                break;
            case Formation.Afin:
                for (var k = 0; k <= 1; k++)
                {
                    if (alive[k + 1] && alive[k]) DropHighest(lanes[k]);
                    if (alive[3 - k] && alive[4 - k]) DropLowest(lanes[4 - k]);
                }
                break;
            default:
                break;
        }
    }

    /// <summary>The first slot whose lanes contain <paramref name="lane"/>, or -1 when nobody covers it.</summary>
    public static int FirstCovering(IReadOnlyList<List<int>> lanes, int lane)
    {
        for (var i = 0; i < lanes.Count; i++)
            if (lanes[i].Contains(lane)) return i;
        return -1;
    }

    static void Add(List<int> lanes, int lane)
    {
        if (!lanes.Contains(lane)) lanes.Add(lane);
    }

    static void DropLowest(List<int> lanes)
    {
        if (lanes.Count > 0) lanes.RemoveAt(0);
    }

    static void DropHighest(List<int> lanes)
    {
        if (lanes.Count > 0) lanes.RemoveAt(lanes.Count - 1);
    }
}
