using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>What a pointer handler is told. One instance is reused for every event: read it, don't keep it.</summary>
public sealed class PointerEvent
{
    /// <summary>Where the pointer is, in design pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>The same point in the world, through the main camera (zero without one).</summary>
    public Vector3 WorldPosition { get; internal set; }

    /// <summary>Movement since the last event of this press, in design pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press, while the pointer is held.</summary>
    public GameObject? PressTarget { get; internal set; }

    /// <summary>The object under the pointer.</summary>
    public GameObject? Hovered { get; internal set; }

    public bool IsDragging { get; internal set; }
}
