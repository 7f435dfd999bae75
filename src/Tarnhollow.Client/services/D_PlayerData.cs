namespace Tarnhollow.Client.Services;

// The player inside an account.
public sealed record D_PlayerData
{
    public int id;
    public int user_id;
    public int currency_balance;
    public int hero_limit;
    public int loadout_limit;
}
