namespace Tarnhollow.Client.Services;

// One leaderboard row.
public sealed record D_ScoreList
{
    public string? playername;
    public int wins;
    public int lost;
    public float winratio;
    // The player's rating; none from a server that does not rate.
    public int? rating;
}
