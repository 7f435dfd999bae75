using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>Uploads the game's pictures (premultiplying them) and again whenever their version changes.</summary>
sealed class SpriteTextures(GraphicsDevice device) : IDisposable
{
    const int KeepFrames = 600;

    readonly Dictionary<PixelImage, Entry> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<PixelImage> stale = [];
    uint[] scratch = [];
    long frame;

    sealed class Entry(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; set; } = version;
        public long LastUsed { get; set; }
    }

    public void BeginFrame(long frameNumber)
    {
        frame = frameNumber;
        if (frame % KeepFrames != 0) return;
        stale.Clear();
        foreach (var (image, entry) in cache)
            if (frame - entry.LastUsed > KeepFrames) stale.Add(image);
        foreach (var image in stale)
        {
            cache[image].Texture.Dispose();
            cache.Remove(image);
        }
    }

    /// <summary>The picture's texture, up to date; null for an empty picture.</summary>
    public Texture2D? Get(PixelImage image)
    {
        if (image.Width <= 0 || image.Height <= 0) return null;
        if (!cache.TryGetValue(image, out var entry))
        {
            entry = new Entry(new Texture2D(device, image.Width, image.Height), image.Version);
            Upload(image, entry.Texture);
            cache.Add(image, entry);
        }
        else if (entry.Version != image.Version)
        {
            entry.Version = image.Version;
            Upload(image, entry.Texture);
        }
        entry.LastUsed = frame;
        return entry.Texture;
    }

    void Upload(PixelImage image, Texture2D texture)
    {
        var count = image.Width * image.Height;
        if (scratch.Length < count) scratch = new uint[count];
        Premultiply(image.Pixels, scratch);
        texture.SetData(scratch, 0, count);
    }

    /// <summary>Straight 0xAABBGGRR pixels to premultiplied ones.</summary>
    public static void Premultiply(ReadOnlySpan<uint> straight, Span<uint> premultiplied)
    {
        for (var i = 0; i < straight.Length; i++)
        {
            var p = straight[i];
            var a = p >> 24;
            if (a == 255) { premultiplied[i] = p; continue; }
            var r = ((p & 0xFF) * a + 127) / 255;
            var g = ((p >> 8 & 0xFF) * a + 127) / 255;
            var b = ((p >> 16 & 0xFF) * a + 127) / 255;
            premultiplied[i] = a << 24 | b << 16 | g << 8 | r;
        }
    }

    public void Dispose()
    {
        foreach (var entry in cache.Values) entry.Texture.Dispose();
        cache.Clear();
    }
}
