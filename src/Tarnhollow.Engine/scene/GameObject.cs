using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// A node of the scene tree. Position is the centre of the object relative to its parent's position:
/// in world units (y up) in the world, in design pixels (y down, from the canvas's top-left) under a canvas.
/// Rotation is in degrees, counter-clockwise as seen on screen. The tint <see cref="Colour"/> multiplies
/// down the hierarchy, so fading a parent fades everything under it.
/// </summary>
public sealed class GameObject
{
    readonly List<GameObject> children = [];
    readonly List<Component> components = [];
    bool activeSelf = true;

    internal GameObject(World world, string name)
    {
        World = world;
        Name = name;
        SwitchOff = () => SetActive(false);
    }

    /// <summary>
    /// Switches the object off; one delegate per object, made with it, for the tweens that hide it as they end (made
    /// at its first use, it would be made in the middle of play).
    /// </summary>
    public Action SwitchOff { get; }

    public World World { get; }
    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    // The engine walks these every frame; a List's own enumerator doesn't allocate, an interface's does.
    internal List<GameObject> ChildList => children;
    internal List<Component> ComponentList => components;

    public Vector3 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Width and height of the object's rectangle (design pixels under a canvas, world units otherwise).</summary>
    public Vector2 Size { get; set; }

    /// <summary>Draw order within its layer: higher draws later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Kept across scene loads (set on roots through <see cref="SceneTree.DontDestroyOnLoad"/>).</summary>
    public bool Persistent { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool destroyPending;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.Parent)
                if (!o.activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Scene.OnActiveChanged(this, isActive);
    }

    public void SetParent(GameObject? parent)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant");
        var wasActive = ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this); else World.Scene.RemoveRoot(this);
        Parent = parent;
        if (parent != null) parent.children.Add(this); else World.Scene.AddRoot(this);
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) World.Scene.OnActiveChanged(this, isActive);
    }

    /// <summary>Moves the object to the front of its parent's children: drawn first, laid out first.</summary>
    public void SetAsFirstSibling() => MoveAmongSiblings(first: true);

    /// <summary>Moves the object to the end of its parent's children.</summary>
    public void SetAsLastSibling() => MoveAmongSiblings(first: false);

    /// <summary>The object's place among its parent's children (0 for a root).</summary>
    public int SiblingIndex => Parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves the object to <paramref name="index"/> among its parent's children (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    void MoveAmongSiblings(bool first)
    {
        if (Parent == null) return;
        var list = Parent.children;
        list.Remove(this);
        if (first) list.Insert(0, this); else list.Add(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T { GameObject = this };
        components.Add(component);
        World.Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in children)
            if (child.GetComponentInChildren<T>() is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        foreach (var child in children) child.GetComponentsInChildren(into);
    }

    /// <summary>The direct child with this name, or a descendant when the name is a path ("Panel/Title").</summary>
    public GameObject? Find(string path)
    {
        var node = this;
        foreach (var part in path.Split('/'))
        {
            GameObject? next = null;
            foreach (var child in node.children)
                if (child.Name == part && !child.IsDestroyed) { next = child; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The object's world position (world objects) or screen position in design pixels (canvas objects).</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Total rotation in degrees.</summary>
    public float Rotation => Parent == null ? LocalRotation : Parent.Rotation + LocalRotation;

    /// <summary>Product of the scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent == null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>Product of the tints up the hierarchy.</summary>
    public Colour InheritedColour => Parent == null ? Colour : Parent.InheritedColour * Colour;

    /// <summary>True when the object lives under a canvas, in design pixels.</summary>
    public bool IsOnCanvas => GetComponentInParent<Canvas>() != null;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        // The canvas test walks the parents: only a rotated object needs it.
        var rotated = LocalRotation == 0 ? new Vector2(scaled.X, scaled.Y) : Rotate(new Vector2(scaled.X, scaled.Y), LocalRotation, IsOnCanvas);
        var own = new Vector3(rotated, scaled.Z) + LocalPosition;
        return Parent == null ? own : Parent.TransformPoint(own);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var inParent = Parent == null ? world : Parent.InverseTransformPoint(world);
        var offset = inParent - LocalPosition;
        var unrotated = LocalRotation == 0 ? new Vector2(offset.X, offset.Y) : Rotate(new Vector2(offset.X, offset.Y), -LocalRotation, IsOnCanvas);
        return new Vector3(unrotated, offset.Z) / Safe(LocalScale);
    }

    static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    // Counter-clockwise on screen: with y down that is the opposite sign of the y-up rotation.
    internal static Vector2 Rotate(Vector2 v, float degrees, bool yDown)
    {
        if (degrees == 0) return v;
        var r = degrees * (MathF.PI / 180f) * (yDown ? -1 : 1);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    internal void SetParentRawOnCreate(GameObject parent)
    {
        Parent = parent;
        parent.children.Add(this);
    }

    internal void DetachFromParentRaw()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }
    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    public override string ToString() => Name;
}
