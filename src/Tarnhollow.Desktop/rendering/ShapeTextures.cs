using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Pictures of the plain shapes, made in code at about the size they are drawn (sizes fall in buckets 5% apart,
/// so a tweened scale reuses a few pictures instead of making one a frame). They go into the shared atlas, or into
/// textures of their own when they are big. Those in the atlas are kept (they cost only their place, and are made
/// again only after the atlas starts over); big ones are let go only once together they pass a budget, so steady
/// play never makes a shape twice.
/// </summary>
sealed class ShapeTextures(GraphicsDevice device, TextureAtlas atlas, RenderWork work) : IDisposable
{
    const int ExactUpTo = 12;
    const int Largest = 2048;
    const float Step = 1.05f;
    const int KeepFrames = 600;
    // 32 MiB of textures of their own: a few full-screen panels and their sizes in a scale tween.
    const long OwnTexelBudget = 8L << 20;

    /// <summary>The biggest corner radius, in design pixels.</summary>
    public const float MaxCornerRadius = 24f;

    readonly Dictionary<(Shape shape, int width, int height), Entry> cache = new(256);
    readonly List<(Shape, int, int)> stale = [];
    uint[] scratch = [];
    float scale = -1;
    long frame;
    long ownTexels;

    // A value in the cache, changed in place: a new picture costs no object.
    struct Entry
    {
        public TextureRegion Region;
        // Set when the picture did not go into the atlas.
        public Texture2D? Own;
        public int Generation;
        public long LastUsed;
    }

    public TextureRegion White => atlas.White;

    /// <summary>Called once a frame before drawing; the window's scale sets the corner radius in pixels.</summary>
    public void BeginFrame(float letterboxScale, long frameNumber)
    {
        frame = frameNumber;
        if (letterboxScale != scale)
        {
            scale = letterboxScale;
            Clear();
        }
        if (ownTexels <= OwnTexelBudget || frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (key, entry) in cache)
            if (entry.Own != null && frame - entry.LastUsed > KeepFrames) stale.Add(key);
        foreach (var key in stale)
        {
            var own = cache[key].Own!;
            ownTexels -= own.Width * own.Height;
            own.Dispose();
            cache.Remove(key);
        }
    }

    /// <summary>The shape's picture for a rectangle of this size in window pixels.</summary>
    public TextureRegion Get(Shape shape, float width, float height)
    {
        if (shape == Shape.Rectangle) return atlas.White;
        var key = (shape, Bucket(width), Bucket(height));
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(cache, key, out var known);
        if (!known || (entry.Own == null && entry.Generation != atlas.Generation))
        {
            Make(ref entry, key.shape, key.Item2, key.Item3);
        }
        entry.LastUsed = frame;
        return entry.Region;
    }

    /// <summary>The texture size used for a side of this many pixels.</summary>
    public static int Bucket(float pixels)
    {
        var n = Math.Max(2, (int)MathF.Ceiling(pixels));
        if (n <= ExactUpTo) return n;
        var steps = MathF.Ceiling(MathF.Log(n / (float)ExactUpTo) / MathF.Log(Step) - 1e-4f);
        return Math.Min(Largest, (int)MathF.Ceiling(ExactUpTo * MathF.Pow(Step, steps)));
    }

    void Make(ref Entry entry, Shape shape, int width, int height)
    {
        if (scratch.Length < width * height) scratch = new uint[width * height];
        var pixels = scratch.AsSpan(0, width * height);
        ShapeRasterizer.Fill(shape, width, height, ShapeRasterizer.CornerRadius(width, height, MaxCornerRadius * scale),
            ShapeRasterizer.RingThickness(width, height), pixels);
        if (atlas.TryPlace(width, height, pixels, out var region))
        {
            entry.Region = region;
            entry.Generation = atlas.Generation;
            return;
        }
        var texture = new Texture2D(device, width, height);
        ownTexels += width * height;
        work.TexturesMade++;
        work.Uploads++;
        work.UploadedTexels += texture.Width * texture.Height;
        texture.SetData(scratch, 0, width * height);
        entry.Own = texture;
        entry.Region = TextureRegion.Whole(texture);
    }

    void Clear()
    {
        foreach (var entry in cache.Values) entry.Own?.Dispose();
        cache.Clear();
        ownTexels = 0;
    }

    public void Dispose() => Clear();
}
