using System.Numerics;

namespace Tarnhollow.Engine.Tests;

/// <summary>Builders for canvases, images and world colliders, and pointer gestures delivered one frame at a time.</summary>
static class TestScene
{
    public const float Frame = 1f / 60;

    public static GameObject Canvas(this World world, string name = "Canvas", int sortingOrder = 0, GameObject? parent = null)
    {
        var o = world.Create(name, parent);
        o.Size = new Vector2(DesignResolution.Width, DesignResolution.Height);
        o.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An image centred at (x, y) in its parent's space, with a <see cref="PointerProbe"/> unless told otherwise.</summary>
    public static GameObject Image(this GameObject parent, string name, float x, float y, float width, float height, bool probe = true)
    {
        var o = parent.World.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, 0);
        o.Size = new Vector2(width, height);
        o.AddComponent<Image>();
        if (probe) o.AddComponent<PointerProbe>();
        return o;
    }

    /// <summary>A camera centred on (x, y); at the default size one world unit is 100 design pixels.</summary>
    public static Camera Camera(this World world, float x = 0, float y = 0)
    {
        var o = world.Create("Camera");
        o.LocalPosition = new Vector3(x, y, -10);
        return o.AddComponent<Camera>();
    }

    /// <summary>A world object with a box collider (or a circle when <paramref name="radius"/> is set) and a probe.</summary>
    public static GameObject WorldBox(this World world, string name, float x, float y, float z = 0, float size = 1, float radius = 0, GameObject? parent = null)
    {
        var o = world.Create(name, parent);
        o.LocalPosition = new Vector3(x, y, z);
        o.Size = new Vector2(size);
        o.AddComponent<Collider>().Radius = radius;
        o.AddComponent<PointerProbe>();
        return o;
    }

    public static PointerProbe Probe(this GameObject o) => o.GetComponent<PointerProbe>()!;

    public static void MoveTo(this World world, Vector2 to)
    {
        world.Pointer.QueueMove(to);
        world.Step(Frame);
    }

    public static void Press(this World world, Vector2 at)
    {
        world.Pointer.QueueMove(at);
        world.Pointer.QueueDown(at);
        world.Step(Frame);
    }

    public static void Release(this World world, Vector2 at)
    {
        world.Pointer.QueueMove(at);
        world.Pointer.QueueUp(at);
        world.Step(Frame);
    }

    public static void Tap(this World world, Vector2 at)
    {
        world.Press(at);
        world.Release(at);
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> over a few frames and releases.</summary>
    public static void Drag(this World world, Vector2 from, Vector2 by, int frames = 4)
    {
        world.Press(from);
        for (var i = 1; i <= frames; i++) world.MoveTo(from + by * i / frames);
        world.Release(from + by);
    }
}
