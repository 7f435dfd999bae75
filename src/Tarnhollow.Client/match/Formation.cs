namespace Tarnhollow.Client.Match;

/// <summary>How a team stands. The values travel on the wire; any other value means no formation.</summary>
public enum Formation
{
    Vfin = 1,
    Afin = 2,
}
