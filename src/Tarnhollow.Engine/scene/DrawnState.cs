using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// How an object and everything under it is drawn, taken as the object is made. A pool restores it as it hands the
/// object out again, so a reused object draws as a new one whatever its last use left behind: a fade, a shrink, a
/// spin, a tint, a raised draw order, a part hidden, switched off or moved elsewhere, a tween still running. The
/// pool places the object itself: its own parent, position, place among its siblings and active flag are its
/// pool's to set. Restoring allocates nothing.
/// </summary>
public sealed class DrawnState
{
    readonly Node[] nodes;
    readonly Part[] parts;

    // The root first, then its descendants depth first.
    readonly record struct Node(GameObject Object, GameObject? Parent, int SiblingIndex, bool Active, Vector3 LocalPosition,
        float LocalRotation, Vector3 LocalScale, Colour Colour, Vector2 Size, int SortingOrder);

    readonly record struct Part(Component Component, bool Enabled, Colour Colour, float FillAmount);

    DrawnState(Node[] nodes, Part[] parts)
    {
        this.nodes = nodes;
        this.parts = parts;
    }

    /// <summary>The object's drawn state as it stands now: take it as the object is made, before any use.</summary>
    public static DrawnState Of(GameObject root)
    {
        var nodes = new List<Node>();
        var parts = new List<Part>();
        Walk(root, nodes, parts);
        return new DrawnState([.. nodes], [.. parts]);
    }

    static void Walk(GameObject o, List<Node> nodes, List<Part> parts)
    {
        nodes.Add(new Node(o, o.Parent, o.SiblingIndex, o.ActiveSelf, o.LocalPosition, o.LocalRotation, o.LocalScale, o.Colour, o.Size,
            o.SortingOrder));
        foreach (var c in o.ComponentList)
            parts.Add(new Part(c, c.Enabled, (c as Graphic)?.Colour ?? Colour.White, (c as Image)?.FillAmount ?? 1f));
        foreach (var child in o.ChildList) Walk(child, nodes, parts);
    }

    /// <summary>The object the state was taken of.</summary>
    public GameObject Root => nodes[0].Object;

    /// <summary>Stops every tween of the object and its parts where it is, then puts every drawn property back as it was taken.</summary>
    public void Restore()
    {
        var tweens = Root.World.Tweens;
        foreach (var n in nodes)
            if (!n.Object.IsDestroyed) tweens.KillAll(n.Object);

        // Parents before their children: a part moved elsewhere comes back to its place first.
        for (var i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var o = n.Object;
            if (o.IsDestroyed) continue;
            if (i > 0)
            {
                if (o.Parent != n.Parent) o.SetParent(n.Parent);
                if (o.SiblingIndex != n.SiblingIndex) o.SetSiblingIndex(n.SiblingIndex);
                o.SetActive(n.Active);
                o.LocalPosition = n.LocalPosition;
            }
            o.LocalRotation = n.LocalRotation;
            o.LocalScale = n.LocalScale;
            o.Colour = n.Colour;
            o.Size = n.Size;
            o.SortingOrder = n.SortingOrder;
        }
        foreach (var p in parts)
        {
            if (p.Component.IsDestroyed) continue;
            p.Component.Enabled = p.Enabled;
            if (p.Component is Graphic g) g.Colour = p.Colour;
            if (p.Component is Image image) image.FillAmount = p.FillAmount;
        }
    }
}
