using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>The board cursor: four white corner brackets around a cell, tinted as it is free or holds a picked tile.</summary>
public static class CursorArt
{
    static readonly Lazy<PixelImage> brackets = new(() => ProceduralPicture.Paint(96, p =>
    {
        var a = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        var onEdge = (a.X > 0.84f && a.X < 0.98f && a.Y > 0.4f) || (a.Y > 0.84f && a.Y < 0.98f && a.X > 0.4f);
        if (!onEdge || a.X > 0.98f || a.Y > 0.98f) return Colour.Clear;
        return Colour.White;
    }));

    public static PixelImage Brackets => brackets.Value;
}
