namespace Tarnhollow.Protocol.Events;

/// <summary>
/// Event 50: the board's 42 colours (cell (x, y) at x × 6 + y, each one of the five tile colours) and the upcoming
/// colours (at least 48; a tile colour or the no-colour value).
/// </summary>
public readonly record struct BoardFeed(int[] Colours, int[] Upcoming)
{
    public object[] ToPayload() => [Colours, Upcoming];

    public static Decoded<BoardFeed> Decode(object? content)
    {
        var r = PayloadReader.Of(content, 2);
        var colours = r.Ints(0, MatchRules.Cells, 0, MatchRules.TileColours - 1, "board colours");
        var upcoming = r.Ints(1, -1, 0, MatchRules.NoColour, "upcoming colours");
        if (r.Failed) return r.Result(default(BoardFeed));
        if (upcoming.Length < MatchRules.FeedLength)
            r.Refuse($"element 1 (upcoming colours) has {upcoming.Length} entries, fewer than {MatchRules.FeedLength}");
        foreach (var c in upcoming)
        {
            if (c < MatchRules.TileColours || c == MatchRules.NoColour) continue;
            r.Refuse($"element 1 (upcoming colours) holds {c}, neither a tile colour nor no colour");
            break;
        }
        return r.Result(new BoardFeed(colours, upcoming));
    }
}
