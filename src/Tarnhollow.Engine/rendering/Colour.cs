/*
 * Holds a colour as four floats that nothing here clamps, so arithmetic can leave 0..1; the byte
 * and hex factories scale by 255, and the operators work channel by channel.
 */
namespace Tarnhollow.Engine;

/// <summary>A straight (not premultiplied) RGBA colour with components in 0..1.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1, 1, 1);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);
    public static readonly Colour Red = new(1, 0, 0);
    public static readonly Colour Green = new(0, 1, 0);
    public static readonly Colour Blue = new(0, 0, 1);
    public static readonly Colour Yellow = new(1, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 components.</summary>
    public static Colour FromBytes(int r, int g, int b, int a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a 0xRRGGBB value, opaque.</summary>
    public static Colour FromHex(uint rgb) => FromBytes((int)(rgb >> 16) & 255, (int)(rgb >> 8) & 255, (int)rgb & 255);

    public Colour WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha is multiplied too: White changes nothing, and a tint with alpha 0.5 halves the other's
    /// alpha.
    /// </summary>
    public static Colour operator *(Colour x, Colour y) => new(x.R * y.R, x.G * y.G, x.B * y.B, x.A * y.A);

    /// <summary>
    /// The parameter t is not clamped: from 0 to 1, a t of 1.5 gives 1.5.
    /// </summary>
    public static Colour Lerp(Colour from, Colour to, float t) => new(
        from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);
}
