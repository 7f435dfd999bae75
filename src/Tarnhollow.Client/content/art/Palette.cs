/*
 * Builds each colour once, when the type is initialised, and shares it read-only, so changing a
 * value here recolours whatever reads it.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The colours of the game's interface.</summary>
public static class Palette
{
    public static readonly Colour Night = Colour.FromHex(0x0E1621);
    public static readonly Colour Slate = Colour.FromHex(0x1F2D3D);
    public static readonly Colour SlateLight = Colour.FromHex(0x2E4257);
    /// <summary>
    /// Separate from the private Gold in HeroFigure (0xF2C14E), so changing this leaves the hero
    /// busts as they are.
    /// </summary>
    public static readonly Colour Gold = Colour.FromHex(0xE8B849);
    public static readonly Colour Parchment = Colour.FromHex(0xF3E9D2);
    public static readonly Colour Confirm = Colour.FromHex(0x3E9B5A);
    public static readonly Colour Decline = Colour.FromHex(0xB44A3C);
    public static readonly Colour Neutral = Colour.FromHex(0x4A6C8C);
    /// <summary>
    /// Black at 0.3 alpha, given as components because the six-digit hex values above have no place
    /// for alpha.
    /// </summary>
    public static readonly Colour Veil = new(0, 0, 0, 0.3f);
}
