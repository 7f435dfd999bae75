using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Draws a picture on a card turned in three dimensions, in perspective: its four corners turned about the card's
/// centre and drawn as two textured triangles seen from an eye in front of the window, so the picture is not
/// skewed along the diagonal. A card turned away from the light is drawn darker.
/// </summary>
sealed class TurnedImagePainter(GraphicsDevice device) : IDisposable
{
    readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[6];

    /// <param name="centre">The card's centre in window pixels.</param>
    /// <param name="size">The card's width and height in window pixels.</param>
    /// <param name="seen">The card's turn as seen: x right, y up, z towards the viewer.</param>
    /// <param name="eyeDistance">How far the eye is from the window, in card heights.</param>
    /// <param name="mirrored">Draws the picture flipped left to right (a back seen from behind reads the right way).</param>
    public void Draw(TextureRegion picture, Vector2 centre, Vector2 size, System.Numerics.Quaternion seen, float eyeDistance,
        bool mirrored, Color colour, Rectangle scissor, RasterizerState rasterizer, SamplerState sampler)
    {
        var half = size / 2;
        var tl = Corner(-half.X, half.Y, seen, centre);
        var tr = Corner(half.X, half.Y, seen, centre);
        var br = Corner(half.X, -half.Y, seen, centre);
        var bl = Corner(-half.X, -half.Y, seen, centre);

        var texture = picture.Texture;
        var (source, tw, th) = (picture.Source, (float)texture.Width, (float)texture.Height);
        var (u0, u1) = (source.Left / tw, source.Right / tw);
        if (mirrored) (u0, u1) = (u1, u0);
        var (v0, v1) = (source.Top / th, source.Bottom / th);

        // Lit from the viewer: a card edge-on is at 55 %.
        var facing = MathF.Abs(System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, seen).Z);
        var shade = colour * (0.55f + 0.45f * facing);
        shade.A = colour.A;
        vertices[0] = new VertexPositionColorTexture(tl, shade, new Vector2(u0, v0));
        vertices[1] = new VertexPositionColorTexture(tr, shade, new Vector2(u1, v0));
        vertices[2] = new VertexPositionColorTexture(br, shade, new Vector2(u1, v1));
        vertices[3] = vertices[0];
        vertices[4] = vertices[2];
        vertices[5] = new VertexPositionColorTexture(bl, shade, new Vector2(u0, v1));

        var viewport = device.Viewport;
        var eye = MathF.Max(1f, eyeDistance * size.Y);
        // Window pixels (y down, z towards the viewer) into the eye's space (y up, looking down -z).
        effect.World = Matrix.Identity;
        effect.View = new Matrix(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, -centre.X, centre.Y, -eye, 1);
        // The window's rectangle, at the card's depth, fills the viewport exactly: an unturned card keeps its pixels.
        var near = eye * 0.05f;
        var k = near / eye;
        effect.Projection = Matrix.CreatePerspectiveOffCenter(-centre.X * k, (viewport.Width - centre.X) * k,
            (centre.Y - viewport.Height) * k, centre.Y * k, near, eye * 4f);
        TexturedTriangles.Draw(device, effect, texture, vertices, 2, scissor, rasterizer, sampler);
    }

    static Vector3 Corner(float x, float y, System.Numerics.Quaternion seen, Vector2 centre)
    {
        var p = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y, 0), seen);
        return new Vector3(centre.X + p.X, centre.Y - p.Y, p.Z);
    }

    public void Dispose() => effect.Dispose();
}
