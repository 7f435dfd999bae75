namespace Tarnhollow.Engine;

/// <summary>A picture (or a plain shape when there is none) stretched over the object's rectangle.</summary>
public sealed class Image : Graphic
{
    public PixelImage? Sprite { get; set; }
    public Shape Shape { get; set; } = Shape.Rectangle;

    /// <summary>Part of the image shown, 0..1, cut by <see cref="FillMethod"/> from the left, bottom or top.</summary>
    public float FillAmount { get; set; } = 1f;
    public FillMethod FillMethod { get; set; }
}
