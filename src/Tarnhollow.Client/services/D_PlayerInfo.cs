namespace Tarnhollow.Client.Services;

// The legacy API's player record, kept as the session's player. The id is text here, unlike the account's.
public sealed record D_PlayerInfo
{
    public string id = "";
    public string username = "";
    public string playername = "";
    public int wins;
    public int lost;
    public int startinitialize;
}
