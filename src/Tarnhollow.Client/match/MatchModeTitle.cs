namespace Tarnhollow.Client.Match;

/// <summary>The title the battle screen shows for the mode of the match.</summary>
public static class MatchModeTitle
{
    public const string Practice = "Practice Mode";
    public const string Quickplay = "Quickplay Mode";
    public const string Standard = "Standard Mode";
    public const string Deathmatch = "Deathmatch Mode";

    /// <summary>An online match: turbo is the standard mode whether or not it drafts; a draft alone is deathmatch.</summary>
    public static string ForOnline(bool draftMode, bool turboMode) => turboMode ? Standard : draftMode ? Deathmatch : Quickplay;
}
