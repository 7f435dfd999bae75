using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Rendering;

/// <summary>
/// Uploads the game's pictures (premultiplying them) and again whenever their version changes: small ones into
/// the shared atlas, big ones into textures of their own. Pictures are kept while the scene they were drawn in
/// lasts; when another scene loads, or when big ones pass a budget, those no object of the world still holds are
/// let go. A pooled effect or a hidden panel holds its picture, so it is never uploaded twice during a match.
/// </summary>
sealed class SpriteTextures(GraphicsDevice device, TextureAtlas atlas, RenderWork work) : IDisposable
{
    const int KeepFrames = 600;
    // 32 MiB of textures of their own; past it, big pictures no object holds go.
    const long OwnTexelBudget = 8L << 20;

    readonly Dictionary<PixelImage, Entry> cache = new(256, ReferenceEqualityComparer.Instance);
    readonly List<PixelImage> stale = [];
    readonly HashSet<PixelImage> held = new(ReferenceEqualityComparer.Instance);
    uint[] scratch = [];
    long frame;
    long ownTexels;

    // A value in the cache, changed in place: a new picture costs no object.
    struct Entry
    {
        public TextureRegion Region;
        public Texture2D? Own;
        public int Generation;
        public int Version;
        public long LastUsed;
    }

    /// <summary>Called once a frame before drawing; <paramref name="sceneChanged"/> when another scene has loaded.</summary>
    public void BeginFrame(long frameNumber, SceneTree scene, bool sceneChanged)
    {
        frame = frameNumber;
        if (sceneChanged) LetGoUnheld(scene, unusedFor: 0);
        else if (ownTexels > OwnTexelBudget && frame % KeepFrames == 0) LetGoUnheld(scene, unusedFor: KeepFrames);
    }

    void LetGoUnheld(SceneTree scene, long unusedFor)
    {
        held.Clear();
        CollectHeld(scene, held);
        stale.Clear();
        foreach (var (image, entry) in cache)
            if (frame - entry.LastUsed >= unusedFor && !held.Contains(image)) stale.Add(image);
        foreach (var image in stale)
        {
            if (cache[image].Own is { } own)
            {
                ownTexels -= own.Width * own.Height;
                own.Dispose();
            }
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
        {
            switch (components[i])
            {
                case Image { Sprite: { } sprite }:
                    into.Add(sprite);
                    break;
                case TurnedImage card:
                    if (card.Sprite is { } front) into.Add(front);
                    if (card.Back is { } back) into.Add(back);
                    break;
                default:
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) CollectHeld(children[i], into);
    }

    /// <summary>The picture, up to date; null for an empty picture.</summary>
    public TextureRegion? Get(PixelImage image)
    {
        if (image.Width <= 0 || image.Height <= 0) return null;
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(cache, image, out var known);
        if (!known || (entry.Own == null && entry.Generation != atlas.Generation))
        {
            Place(image, ref entry);
        }
        else if (entry.Version != image.Version)
        {
            var pixels = Premultiplied(image);
            if (entry.Own != null)
            {
                entry.Own.SetData(scratch, 0, pixels.Length);
                work.Uploads++;
                work.UploadedTexels += pixels.Length;
            }
            else atlas.Replace(entry.Region.Source, pixels);
            entry.Version = image.Version;
        }
        entry.LastUsed = frame;
        return entry.Region;
    }

    void Place(PixelImage image, ref Entry entry)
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
        ownTexels += image.Width * image.Height;
        work.TexturesMade++;
        work.Uploads++;
        work.UploadedTexels += texture.Width * texture.Height;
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
        ownTexels = 0;
    }
}
