using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>Draws textured triangles with an effect whose matrices are set, in the blend, clip and sampling the sprites use.</summary>
static class TexturedTriangles
{
    public static void Draw(GraphicsDevice device, BasicEffect effect, Texture2D texture, VertexPositionColorTexture[] vertices,
        int triangles, Rectangle scissor, RasterizerState rasterizer, SamplerState sampler)
    {
        effect.Texture = texture;
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = sampler;
        device.ScissorRectangle = scissor;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, triangles);
        }
    }
}
