/*
 * Builds a textured triangle fan for a partly filled picture and hands it to TexturedTriangles
 * with its own effect. Draw takes the outline from RadialFill in 0..1 space, maps each point to
 * window pixels and to texture coordinates, then joins the points into triangles round the centre.
 * The arrays are scratch space that the next call overwrites.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>Draws a radially filled texture as a triangle fan: sprite batches only draw whole rectangles.</summary>
sealed class RadialFillPainter(GraphicsDevice device) : IDisposable
{
    readonly BasicEffect effect = new(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
    /// <summary>
    /// A fan of n points makes n - 2 triangles: at most 7 points, 5 triangles, 15 vertices.
    /// </summary>
    readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[(RadialFill.MaxPoints - 2) * 3];
    readonly System.Numerics.Vector2[] fan = new System.Numerics.Vector2[RadialFill.MaxPoints];
    readonly Vector2[] corners = new Vector2[RadialFill.MaxPoints];
    readonly Vector2[] uvs = new Vector2[RadialFill.MaxPoints];

    /// <summary>Draws the picture over a rectangle centred at <paramref name="centre"/> (window pixels), rotated clockwise.</summary>
    public void Draw(TextureRegion picture, Vector2 centre, Vector2 size, float rotation, float fill, Color colour,
        Rectangle scissor, RasterizerState rasterizer, SamplerState sampler)
    {
        var count = RadialFill.Fan(fill, fan);
        if (count < 3) return;
        var (sin, cos) = MathF.SinCos(rotation);
        for (var i = 0; i < count; i++)
        {
            var local = new Vector2((fan[i].X - 0.5f) * size.X, (fan[i].Y - 0.5f) * size.Y);
            // With y pointing down this turns clockwise: at a quarter turn, (10, 0) becomes (0,
            // 10), below the centre.
            corners[i] = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
        }
        // The fan's points are in the picture's own 0..1 space; the picture may be a part of a bigger texture.
        var texture = picture.Texture;
        var (source, tw, th) = (picture.Source, (float)texture.Width, (float)texture.Height);
        for (var i = 0; i < count; i++)
            uvs[i] = new Vector2((source.X + fan[i].X * source.Width) / tw, (source.Y + fan[i].Y * source.Height) / th);
        var v = 0;
        // A quarter fill has 4 points (centre, top middle, top-right corner, right middle), so it
        // makes 2 triangles.
        for (var i = 1; i + 1 < count; i++)
        {
            vertices[v++] = new VertexPositionColorTexture(new Vector3(corners[0], 0), colour, uvs[0]);
            vertices[v++] = new VertexPositionColorTexture(new Vector3(corners[i], 0), colour, uvs[i]);
            vertices[v++] = new VertexPositionColorTexture(new Vector3(corners[i + 1], 0), colour, uvs[i + 1]);
        }

        var viewport = device.Viewport;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        // Zero is the top and the viewport's height the bottom, so vertices can be given directly
        // in window pixels.
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, viewport.Width, viewport.Height, 0, 0, 1);
        TexturedTriangles.Draw(device, effect, texture, vertices, v / 3, scissor, rasterizer, sampler);
    }

    public void Dispose() => effect.Dispose();
}
