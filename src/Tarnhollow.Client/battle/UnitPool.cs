namespace Tarnhollow.Client.Battle;

/// <summary>The units of one colour, made on demand and reused; it only grows.</summary>
public sealed class UnitPool
{
    public List<S_Unit> unit = [];
}
