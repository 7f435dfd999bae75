using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Rendering;

namespace Tarnhollow.Desktop.Text;

/// <summary>
/// A way to draw text at a size in whole window pixels: a TrueType family, or the built-in pixel font. Text is
/// given as a stretch of a string, so laying out and drawing a part of a text needs no new string.
/// </summary>
interface ITextFace
{
    /// <summary>Distance between baselines at this size.</summary>
    float LineHeight(int pixelSize);

    /// <summary>Width the stretch takes on its line, trailing spaces included.</summary>
    float Advance(string text, int start, int length, bool bold, int pixelSize);

    /// <summary>Draws one line from its top-left corner, rotated clockwise about that corner and scaled.</summary>
    void Draw(SpriteBatch batch, string text, int start, int length, bool bold, int pixelSize, Vector2 topLeft, Color colour,
        float rotation, Vector2 scale);

    /// <summary>
    /// From now on glyphs go into the atlas (sampled linearly, like everything in it), so text and pictures can
    /// share one draw call; glyphs made before are forgotten. Called before a frame is drawn, never during one.
    /// </summary>
    void UseAtlas(TextureAtlas atlas);
}
