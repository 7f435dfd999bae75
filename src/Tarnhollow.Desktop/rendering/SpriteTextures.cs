using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Uploads the game's pictures (premultiplying them) and again whenever their version changes: small ones into
/// the shared atlas, big ones into textures of their own. A picture that has not been drawn for a while is dropped
/// unless an object of the world still holds it (a pooled effect, a hidden panel): those come back during a match
/// and would otherwise be uploaded again.
/// </summary>
sealed class SpriteTextures(GraphicsDevice device, TextureAtlas atlas) : IDisposable
{
    const int KeepFrames = 600;

    readonly Dictionary<PixelImage, Entry> cache = new(ReferenceEqualityComparer.Instance);
    readonly List<PixelImage> stale = [];
    readonly HashSet<PixelImage> held = new(ReferenceEqualityComparer.Instance);
    uint[] scratch = [];
    long frame;

    sealed class Entry
    {
        public TextureRegion Region { get; set; }
        public Texture2D? Own { get; set; }
        public int Generation { get; set; }
        public int Version { get; set; }
        public long LastUsed { get; set; }
    }

    public void BeginFrame(long frameNumber, SceneTree scene)
    {
        frame = frameNumber;
        if (frame % KeepFrames != 0) return;
        held.Clear();
        CollectHeld(scene, held);
        stale.Clear();
        foreach (var (image, entry) in cache)
            if (frame - entry.LastUsed > KeepFrames && !held.Contains(image)) stale.Add(image);
        foreach (var image in stale)
        {
            cache[image].Own?.Dispose();
            cache.Remove(image);
        }
        held.Clear();
    }

    /// <summary>Every picture an image of the scene holds, on objects switched on or off.</summary>
    internal static void CollectHeld(SceneTree scene, HashSet<PixelImage> into)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) CollectHeld(roots[i], into);
    }

    // By index: the scene's lists are read-only views whose enumerators would be boxed.
    static void CollectHeld(GameObject o, HashSet<PixelImage> into)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Image { Sprite: { } sprite }) into.Add(sprite);
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectHeld(children[i], into);
    }

    /// <summary>The picture, up to date; null for an empty picture.</summary>
    public TextureRegion? Get(PixelImage image)
    {
        if (image.Width <= 0 || image.Height <= 0) return null;
        if (!cache.TryGetValue(image, out var entry))
        {
            entry = new Entry();
            Place(image, entry);
            cache.Add(image, entry);
        }
        else if (entry.Own == null && entry.Generation != atlas.Generation)
        {
            Place(image, entry);
        }
        else if (entry.Version != image.Version)
        {
            var pixels = Premultiplied(image);
            if (entry.Own != null) entry.Own.SetData(scratch, 0, pixels.Length);
            else atlas.Replace(entry.Region.Source, pixels);
            entry.Version = image.Version;
        }
        entry.LastUsed = frame;
        return entry.Region;
    }

    void Place(PixelImage image, Entry entry)
    {
        var pixels = Premultiplied(image);
        entry.Version = image.Version;
        if (atlas.TryPlace(image.Width, image.Height, pixels, out var region))
        {
            entry.Region = region;
            entry.Generation = atlas.Generation;
            return;
        }
        var texture = new Texture2D(device, image.Width, image.Height);
        texture.SetData(scratch, 0, pixels.Length);
        entry.Own = texture;
        entry.Region = TextureRegion.Whole(texture);
    }

    ReadOnlySpan<uint> Premultiplied(PixelImage image)
    {
        var count = image.Width * image.Height;
        if (scratch.Length < count) scratch = new uint[count];
        Premultiply(image.Pixels, scratch);
        return scratch.AsSpan(0, count);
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
        foreach (var entry in cache.Values) entry.Own?.Dispose();
        cache.Clear();
    }
}
