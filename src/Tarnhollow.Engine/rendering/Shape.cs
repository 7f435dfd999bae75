namespace Tarnhollow.Engine;

/// <summary>Shapes the host can draw without a picture, filling the object's rectangle.</summary>
public enum Shape
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Triangle,
    Diamond,
    Hexagon,
    Star,
    Ring,
}
