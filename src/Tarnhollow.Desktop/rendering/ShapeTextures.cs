using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Textures for the plain shapes, made in code at about the size they are drawn (sizes fall in buckets 5% apart,
/// so a tweened scale reuses a few textures instead of making one a frame). Unused textures are let go after a while.
/// </summary>
sealed class ShapeTextures(GraphicsDevice device) : IDisposable
{
    const int ExactUpTo = 12;
    const int Largest = 2048;
    const float Step = 1.05f;
    const int KeepFrames = 600;

    /// <summary>The biggest corner radius, in design pixels.</summary>
    public const float MaxCornerRadius = 24f;

    readonly Dictionary<(Shape shape, int width, int height), Entry> cache = [];
    readonly List<(Shape, int, int)> stale = [];
    uint[] scratch = [];
    float scale = -1;
    long frame;

    sealed class Entry(Texture2D texture)
    {
        public Texture2D Texture { get; } = texture;
        public long LastUsed { get; set; }
    }

    public Texture2D White { get; } = MakeWhite(device);

    /// <summary>Called once a frame before drawing; the window's scale sets the corner radius in pixels.</summary>
    public void BeginFrame(float letterboxScale, long frameNumber)
    {
        frame = frameNumber;
        if (letterboxScale != scale)
        {
            scale = letterboxScale;
            Clear();
        }
        if (frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (key, entry) in cache)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(key);
        foreach (var key in stale)
        {
            cache[key].Texture.Dispose();
            cache.Remove(key);
        }
    }

    /// <summary>A texture of the shape for a rectangle of this size in window pixels.</summary>
    public Texture2D Get(Shape shape, float width, float height)
    {
        if (shape == Shape.Rectangle) return White;
        var key = (shape, Bucket(width), Bucket(height));
        if (!cache.TryGetValue(key, out var entry))
        {
            entry = new Entry(Make(shape, key.Item2, key.Item3));
            cache.Add(key, entry);
        }
        entry.LastUsed = frame;
        return entry.Texture;
    }

    /// <summary>The texture size used for a side of this many pixels.</summary>
    public static int Bucket(float pixels)
    {
        var n = Math.Max(2, (int)MathF.Ceiling(pixels));
        if (n <= ExactUpTo) return n;
        var steps = MathF.Ceiling(MathF.Log(n / (float)ExactUpTo) / MathF.Log(Step) - 1e-4f);
        return Math.Min(Largest, (int)MathF.Ceiling(ExactUpTo * MathF.Pow(Step, steps)));
    }

    Texture2D Make(Shape shape, int width, int height)
    {
        if (scratch.Length < width * height) scratch = new uint[width * height];
        var pixels = scratch.AsSpan(0, width * height);
        ShapeRasterizer.Fill(shape, width, height, ShapeRasterizer.CornerRadius(width, height, MaxCornerRadius * scale),
            ShapeRasterizer.RingThickness(width, height), pixels);
        var texture = new Texture2D(device, width, height);
        texture.SetData(scratch, 0, width * height);
        return texture;
    }

    static Texture2D MakeWhite(GraphicsDevice device)
    {
        var texture = new Texture2D(device, 1, 1);
        texture.SetData(new uint[] { 0xFFFFFFFF });
        return texture;
    }

    void Clear()
    {
        foreach (var entry in cache.Values) entry.Texture.Dispose();
        cache.Clear();
    }

    public void Dispose()
    {
        Clear();
        White.Dispose();
    }
}
