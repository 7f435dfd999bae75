using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Desktop.Rendering;
using Tarnhollow.Desktop.Text;

namespace Tarnhollow.Desktop.Tests.Text;

/// <summary>A face without a device: every character 10 pixels wide (12 in bold), lines 20 apart; drawing counts characters.</summary>
sealed class EvenFace : ITextFace
{
    public int CharactersDrawn { get; private set; }

    public float LineHeight(int pixelSize) => 20;

    public float Advance(string text, int start, int length, bool bold, int pixelSize) => length * (bold ? 12 : 10);

    public void Draw(SpriteBatch batch, string text, int start, int length, bool bold, int pixelSize, Vector2 topLeft, Color colour,
        float rotation, Vector2 scale) => CharactersDrawn += length;

    public void UseAtlas(TextureAtlas atlas) => throw new NotSupportedException();
}
