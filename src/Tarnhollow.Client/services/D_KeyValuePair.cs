namespace Tarnhollow.Client.Services;

// One entry of the materials answer.
public sealed record D_KeyValuePair
{
    public string? key;
    public string? value;
}
