namespace Tarnhollow.Client.Board;

/// <summary>One column's queue of refill colours received from the server.</summary>
public sealed class ServerColorCheck
{
    public readonly List<ColorType> serverColor = [];
}
