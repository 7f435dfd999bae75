namespace Tarnhollow.Client.Services;

// Declared for the static heroes resource.
public sealed record D_StaticHero
{
    public int character_type;
    public int static_colour_id;
    public int max_level;
    public int constant_name;
    public int name;
}
