namespace Tarnhollow.Server.Rooms;

/// <summary>
/// Which of several matching open rooms a signed-in searcher joins: the one whose waiting player's rating is
/// nearest, each room's gap shrinking by <see cref="WideningPerSecond"/> for every second it has waited, so a
/// player who has waited long is met by those further away. With one room it is that one, whatever its rating.
/// </summary>
public static class OpponentChoice
{
    public const double WideningPerSecond = 10;

    /// <summary>The rating a waiting player without one counts as: a newcomer's.</summary>
    public const double Unrated = 1500;

    public static int Closest(double seeker, IReadOnlyList<LobbyEntry> rooms, DateTimeOffset now)
    {
        var best = 0;
        var bestGap = double.MaxValue;
        for (var i = 0; i < rooms.Count; i++)
        {
            var gap = Math.Abs(seeker - (rooms[i].Rating ?? Unrated)) - WideningPerSecond * (now - rooms[i].OpenedAt).TotalSeconds;
            // Ties go to the room listed first, the one that has waited longest among equals.
            if (gap < bestGap)
            {
                best = i;
                bestGap = gap;
            }
        }
        return best;
    }
}
