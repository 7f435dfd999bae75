using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>Lets a world object take pointer hits: a box (its object's size unless set) or a circle.</summary>
public sealed class Collider : Component
{
    public Vector2 Size { get; set; }

    /// <summary>When above 0 the collider is a circle of this radius.</summary>
    public float Radius { get; set; }
}
