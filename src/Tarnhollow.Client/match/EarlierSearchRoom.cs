using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Match;

/// <summary>
/// Two searches at the same instant can each miss the other and make a room of their own. A member still alone in
/// its search room gives way to a waiting room of the same search whose name orders before its own: both sides
/// order the names alike, so exactly one of the two moves.
/// </summary>
public static class EarlierSearchRoom
{
    /// <summary>
    /// Whether <paramref name="own"/> should be left for another room of <paramref name="listing"/>: the own room is
    /// listed with its one member (nobody is on the way in) and is a room of this search, and an open room named
    /// before it has every expected property the lobby shows.
    /// </summary>
    public static bool Waits(JoinedFrame own, IReadOnlyList<RoomListing> listing, IReadOnlyDictionary<string, string> expected)
    {
        var alone = false;
        var earlier = false;
        foreach (var room in listing)
        {
            // A private room (or any other than this search makes) stays where it is.
            if (room.Name == own.Room) alone = room.Players == 1 && Shows(room, expected);
            else if (room.Players < room.Max && string.CompareOrdinal(room.Name, own.Room) < 0 && Shows(room, expected)) earlier = true;
        }
        return alone && earlier;
    }

    // The lobby never shows the password; the searches that meet here expect it empty, as their rooms have it.
    static bool Shows(RoomListing room, IReadOnlyDictionary<string, string> expected)
    {
        foreach (var (key, value) in expected)
        {
            if (key == RoomProperties.Password) continue;
            if (!room.Props.TryGetValue(key, out var shown) || shown != value) return false;
        }
        return true;
    }
}
