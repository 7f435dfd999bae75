using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Text;

/// <summary>A way to draw text at a size in whole window pixels: a TrueType family, or the built-in pixel font.</summary>
interface ITextFace
{
    /// <summary>How the face's glyph textures are sampled.</summary>
    SamplerState Sampler { get; }

    /// <summary>Distance between baselines at this size.</summary>
    float LineHeight(int pixelSize);

    /// <summary>Width the text takes on its line, trailing spaces included.</summary>
    float Advance(string text, bool bold, int pixelSize);

    /// <summary>Draws one line from its top-left corner, rotated clockwise about that corner and scaled.</summary>
    void Draw(SpriteBatch batch, string text, bool bold, int pixelSize, Vector2 topLeft, Color colour, float rotation, Vector2 scale);
}
