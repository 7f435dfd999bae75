namespace Tarnhollow.Client.Services;

// One hero of a loadout.
public sealed record D_PlayerLoadoutDetails
{
    public int hero_id;
}
