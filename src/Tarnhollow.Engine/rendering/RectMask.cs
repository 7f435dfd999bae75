namespace Tarnhollow.Engine;

/// <summary>Clips everything under its object, on a canvas, to the object's rectangle (drawing and hits).</summary>
public sealed class RectMask : Component;
