namespace Tarnhollow.Client.Services;

// Declared for the player loadout resource.
public sealed record D_PlayerLodout
{
    public int static_formation_id;
    public D_PlayerLoadoutDetails[]? player_loadout_details;
}
