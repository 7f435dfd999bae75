namespace Tarnhollow.Engine;

/// <summary>Anything the host draws over its object's rectangle, tinted by <see cref="Colour"/> and the object's tint.</summary>
public abstract class Graphic : Component
{
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>On a canvas, whether the graphic takes pointer hits (world objects take hits through colliders).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint of a control's state (pressed, disabled…), multiplied in when drawn.</summary>
    public Colour StateTint { get; internal set; } = Colour.White;
}
