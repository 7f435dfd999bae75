namespace Tarnhollow.Server.Backend.Accounts;

// The player record of one account, as "GetLoginInfo.php" answers it.
public sealed record PlayerInfo
{
    public long Id { get; init; }
    public string UserName { get; init; } = "";
    public string PlayerName { get; init; } = "";
    public int Wins { get; init; }
    public int Lost { get; init; }
    public int StartInitialize { get; init; }
}
