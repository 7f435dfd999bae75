using Tarnhollow.Engine;

namespace Tarnhollow.Client.Battle;

/// <summary>The units of one colour, made on demand and reused; it only grows.</summary>
public sealed class UnitPool
{
    public Pool<S_Unit> unit = new(Pool<S_Unit>.SwitchedOff);
}
