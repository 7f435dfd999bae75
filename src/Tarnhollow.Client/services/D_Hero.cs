namespace Tarnhollow.Client.Services;

// Declared for the player heroes resource.
public sealed record D_Hero
{
    public int id;
    public int static_hero_id;
    public int status;
    public int is_lock;
    public int is_favourite;
    public int level;
    public int exp;
}
