/*
 * Flattens the active scene into a list of DrawItems, rebuilt from nothing on each call to
 * Collect. WalkWorld goes down the tree handing each child a Frame, turns world components into
 * sortable entries and sets canvases aside. After the sorts, EmitCanvas walks each canvas and
 * appends its items straight to the caller's list. The walks share the target list, the hit flag
 * and a running sequence number through fields, so one Collect must finish before another begins
 * on the same instance.
 */
using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// Puts the active scene in drawing order, back to front: the world through the main camera (by sorting order,
/// then farther depth first, then tree order), then each canvas by its sorting order, its contents in tree order.
/// The pointer uses the same order, front to back, to find what it touches. Reuses its lists: no allocation.
/// </summary>
public sealed class RenderOrder
{
    readonly World world;
    // Room for a busy frame from the start: growing mid-match would allocate.
    readonly List<(DrawItem item, int sorting, float depth, int sequence)> worldItems = new(1024);
    readonly List<(Canvas canvas, int sequence)> canvases = [];
    readonly WorldComparer worldComparer = new();
    readonly CanvasComparer canvasComparer = new();
    List<DrawItem> into = null!;
    bool withColliders;
    int sequence;

    internal RenderOrder(World world) => this.world = world;

    readonly record struct Frame(Vector2 Position, float Rotation, Vector2 Scale, Colour Tint, ScreenRect Clip);

    /// <summary>Fills <paramref name="items"/>; with <paramref name="hits"/> colliders are included and only hit targets kept.</summary>
    public void Collect(List<DrawItem> items, bool hits)
    {
        items.Clear();
        worldItems.Clear();
        canvases.Clear();
        into = items;
        withColliders = hits;
        sequence = 0;

        var camera = world.MainCamera;
        foreach (var root in world.Scene.RootList)
            WalkWorld(root, camera, new Frame(Vector2.Zero, 0, Vector2.One, Colour.White, ScreenRect.Everything));

        SortStable(worldItems, worldComparer);
        foreach (var w in worldItems) items.Add(w.item);

        SortStable(canvases, canvasComparer);
        foreach (var (canvas, _) in canvases)
        {
            var o = canvas.GameObject;
            // The world walk stopped at the canvas, so its frame is read from the object itself.
            // The clip starts unlimited, so a RectMask above a nested canvas does not cut it.
            var position = o.Position;
            var scale = o.LossyScale;
            var frame = new Frame(new Vector2(position.X, position.Y), o.Rotation, new Vector2(scale.X, scale.Y),
                o.InheritedColour, ScreenRect.Everything);
            EmitCanvas(o, frame, isLayerRoot: true);
        }
        // Cleared again so these lists hold no scene objects until the next call.
        worldItems.Clear();
        canvases.Clear();
    }

    void WalkWorld(GameObject o, Camera? camera, Frame parent)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Checked before the camera, so canvases are collected even without a main camera. The
        // outer canvas takes its number before those nested in it, which puts it below them on
        // equal sorting orders.
        if (FindCanvas(o) is { } canvas)
        {
            canvases.Add((canvas, sequence++));
            CollectNestedCanvases(o);
            return;
        }
        var frame = Child(parent, o, yDown: false);
        if (camera != null)
        {
            foreach (var c in o.ComponentList)
            {
                if (!c.Enabled || c.IsDestroyed) continue;
                if (c is Graphic g && !withColliders) AddWorld(o, g, null, frame, camera);
                else if (c is Collider col && withColliders) AddWorld(o, null, col, frame, camera);
            }
        }
        foreach (var child in o.ChildList) WalkWorld(child, camera, frame);
    }

    void AddWorld(GameObject o, Graphic? g, Collider? col, Frame frame, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        // A circle becomes a square of its diameter: radius 5 at scale 1 and 100 pixels per unit
        // gives 1000 by 1000, and DrawItem.Hits takes half the width as the radius again. A box of
        // size zero falls back to the object's size.
        var size = col is { Radius: > 0 } ? new Vector2(col.Radius * 2) : col is { Size: var s } && s != Vector2.Zero ? s : o.Size;
        size *= frame.Scale * ppu;
        var centre = camera.WorldToScreen(new Vector3(frame.Position, 0));
        var tint = g == null ? frame.Tint : g.Colour * g.StateTint * frame.Tint;
        // A mirrored object has a negative scale, so Abs keeps the half-extents that Hits compares
        // against positive. Rotation goes from degrees to radians with its sign flipped: 90
        // becomes about -1.57.
        var item = new DrawItem(o, g, col, centre, Abs(size), -frame.Rotation * (MathF.PI / 180f), tint, ScreenRect.Everything, true);
        worldItems.Add((item, o.SortingOrder, DepthOf(o), sequence++));
    }

    static float DepthOf(GameObject o)
    {
        // Local depths are added unscaled up the parents: a child at 2 under a parent at 3 sorts
        // at 5.
        var z = 0f;
        for (var p = o; p != null; p = p.Parent) z += p.LocalPosition.Z;
        return z;
    }

    void CollectNestedCanvases(GameObject o)
    {
        foreach (var child in o.ChildList)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (FindCanvas(child) is { } nested) canvases.Add((nested, sequence++));
            CollectNestedCanvases(child);
        }
    }

    void EmitCanvas(GameObject o, Frame frame, bool isLayerRoot)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // A nested canvas has its own entry and is emitted from there; going on here would add its
        // contents twice.
        if (!isLayerRoot && FindCanvas(o) != null) return;
        var clip = frame.Clip;
        foreach (var c in o.ComponentList)
        {
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is RectMask) clip = clip.Intersect(ScreenRect.Around(frame.Position, Abs(o.Size * frame.Scale)));
        }
        foreach (var c in o.ComponentList)
        {
            if (c is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
            if (withColliders && !g.RaycastTarget) continue;
            // The object's own graphics keep the clip from above; its RectMask narrows only what
            // its children get.
            into.Add(new DrawItem(o, g, null, frame.Position, Abs(o.Size * frame.Scale),
                -frame.Rotation * (MathF.PI / 180f), g.Colour * g.StateTint * frame.Tint, frame.Clip, false));
        }
        var inner = frame with { Clip = clip };
        foreach (var child in o.ChildList) EmitCanvas(child, Child(inner, child, yDown: true), isLayerRoot: false);
    }

    static Frame Child(Frame parent, GameObject o, bool yDown)
    {
        // The offset is scaled by the parent before it is turned by the parent's rotation: a local
        // (3, 0) under scale 2 lands 6 units away along the parent's turned axis.
        var local = new Vector2(o.LocalPosition.X, o.LocalPosition.Y) * parent.Scale;
        var position = parent.Position + GameObject.Rotate(local, parent.Rotation, yDown);
        return new Frame(position, parent.Rotation + o.LocalRotation, parent.Scale * new Vector2(o.LocalScale.X, o.LocalScale.Y),
            parent.Tint * o.Colour, parent.Clip);
    }

    /// <summary>
    /// A disabled canvas does not count, so its object is walked as ordinary content of the world
    /// or layer around it.
    /// </summary>
    static Canvas? FindCanvas(GameObject o)
    {
        foreach (var c in o.ComponentList)
            if (c is Canvas canvas && canvas.Enabled && !canvas.IsDestroyed) return canvas;
        return null;
    }

    // Insertion sort: the lists come nearly in order, and List.Sort would allocate a delegate each frame.
    static void SortStable<T>(List<T> list, IComparer<T> comparer)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            // Strictly greater, so entries that compare equal never pass each other.
            while (j >= 0 && comparer.Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    sealed class WorldComparer : IComparer<(DrawItem item, int sorting, float depth, int sequence)>
    {
        public int Compare((DrawItem item, int sorting, float depth, int sequence) a, (DrawItem item, int sorting, float depth, int sequence) b)
        {
            if (a.sorting != b.sorting) return a.sorting.CompareTo(b.sorting);
            // The operands are swapped to put the larger depth first: 5 is drawn before 2, so 2
            // ends up on top.
            if (a.depth != b.depth) return b.depth.CompareTo(a.depth);
            return a.sequence.CompareTo(b.sequence);
        }
    }

    sealed class CanvasComparer : IComparer<(Canvas canvas, int sequence)>
    {
        public int Compare((Canvas canvas, int sequence) a, (Canvas canvas, int sequence) b) =>
            a.canvas.SortingOrder != b.canvas.SortingOrder
                ? a.canvas.SortingOrder.CompareTo(b.canvas.SortingOrder)
                : a.sequence.CompareTo(b.sequence);
    }
}
