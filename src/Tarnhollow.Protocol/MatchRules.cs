namespace Tarnhollow.Protocol;

/// <summary>The fixed numbers of a match that both sides count with.</summary>
public static class MatchRules
{
    /// <summary>Board columns; lane k is column k. x runs 0 to 6.</summary>
    public const int Columns = 7;

    /// <summary>Board rows; y runs 0 to 5.</summary>
    public const int Rows = 6;

    public const int Cells = Columns * Rows;

    /// <summary>Upcoming colours kept per column.</summary>
    public const int UpcomingRows = 6;

    /// <summary>Least length of the upcoming colours of the board feed: each column's queue is read with a stride of one column's rows.</summary>
    public const int FeedLength = Columns * UpcomingRows + UpcomingRows;

    /// <summary>Commanders per team; slots run 0 to 4.</summary>
    public const int TeamSize = 5;

    public const int MovesPerTurn = 3;

    /// <summary>The starter's first turn has one move less.</summary>
    public const int FirstTurnMoves = 2;

    public const int TurnSeconds = 15;
    public const int SkillPhaseSeconds = 20;
    public const int DraftPickSeconds = 30;

    public const int PlayersPerRoom = 2;

    /// <summary>The real tile colours are the colour values 0 to 4.</summary>
    public const int TileColours = 5;

    /// <summary>The colour value that means no colour; an upcoming slot may hold it.</summary>
    public const int NoColour = 7;

    /// <summary>The highest colour value (the neutral hero colour).</summary>
    public const int LastColour = 8;

    /// <summary>Skill kinds are the values 0 to 23.</summary>
    public const int SkillKinds = 24;

    public const int FormationVfin = 1;
    public const int FormationAfin = 2;

    /// <summary>Player names travel with at most this many characters.</summary>
    public const int PlayerNameLength = 32;

    /// <summary>The name cut to the length it may travel with, never between the two halves of a surrogate pair.</summary>
    public static string FitPlayerName(string name)
    {
        if (name.Length <= PlayerNameLength) return name;
        var length = char.IsHighSurrogate(name[PlayerNameLength - 1]) ? PlayerNameLength - 1 : PlayerNameLength;
        return name[..length];
    }
}
