using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// Turns pointer positions and button changes into handler calls on the topmost active object under the pointer
/// (a handler on a parent takes what its children don't). The host or a test queues raw input between frames; it is
/// delivered at the start of the next frame. Drag comes once a frame while held and moved.
/// </summary>
public sealed class PointerRouter
{
    readonly World world;
    readonly Queue<(Vector2 position, Change change, float amount)> queued = new();
    readonly List<DrawItem> hits = [];
    readonly PointerEvent e = new();
    Vector2 position;
    Vector2 lastDragPosition;
    bool held;
    GameObject? hovered;
    GameObject? pressTarget;
    GameObject? dragTarget;

    enum Change { Move, Down, Up, Scroll }

    /// <summary>How far, in design pixels, a press may wander and still click when something else takes its drag.</summary>
    public const float ClickSlop = 10f;

    internal PointerRouter(World world) => this.world = world;

    public Vector2 Position => position;
    public bool IsHeld => held;

    /// <summary>The object that last took a press; text fields use it for focus.</summary>
    public GameObject? Selected { get; private set; }

    public void QueueMove(Vector2 to) => queued.Enqueue((to, Change.Move, 0));
    public void QueueDown(Vector2 at) => queued.Enqueue((at, Change.Down, 0));
    public void QueueUp(Vector2 at) => queued.Enqueue((at, Change.Up, 0));
    public void QueueScroll(Vector2 at, float amount) => queued.Enqueue((at, Change.Scroll, amount));

    /// <summary>Forgets the selection, e.g. when a text field is done.</summary>
    public void ClearSelection() => Selected = null;

    public void Select(GameObject target) => Selected = target;

    /// <summary>
    /// The topmost object that takes hits at <paramref name="at"/> (design pixels), or null: what a press there would
    /// land on now. The keyboard acts on an object in the pointer's place only where nothing in front of it would
    /// take the press.
    /// </summary>
    public GameObject? HitAt(Vector2 at)
    {
        var kept = position;
        position = at;
        var top = HitTop();
        position = kept;
        return top;
    }

    internal void BeginFrame()
    {
        var moved = false;
        while (queued.TryDequeue(out var q))
        {
            switch (q.change)
            {
                case Change.Move:
                    moved |= q.position != position;
                    position = q.position;
                    if (!held) UpdateHover();
                    break;
                case Change.Down:
                    if (moved && held) Drag();
                    moved = false;
                    position = q.position;
                    Press();
                    break;
                case Change.Up:
                    position = q.position;
                    if (moved && held) Drag();
                    moved = false;
                    Release();
                    break;
                case Change.Scroll:
                    position = q.position;
                    Scroll(q.amount);
                    break;
            }
        }
        if (moved && held) Drag();
    }

    void Fill()
    {
        e.Position = position;
        e.WorldPosition = world.MainCamera?.ScreenToWorld(position) ?? Vector3.Zero;
        e.Hovered = hovered;
        e.PressTarget = pressTarget;
    }

    GameObject? HitTop()
    {
        world.RenderOrder.Collect(hits, hits: true);
        for (var i = hits.Count - 1; i >= 0; i--)
            if (hits[i].Hits(position)) return hits[i].Object;
        return null;
    }

    void UpdateHover()
    {
        var top = HitTop();
        var target = Handler<IPointerEnterHandler, IPointerExitHandler>(top) ?? top;
        if (target == hovered) return;
        var previous = hovered;
        hovered = target;
        Fill();
        if (previous != null && !previous.IsDestroyed) Each<IPointerExitHandler>(previous, static (h, ev) => h.OnPointerExit(ev));
        if (target != null) Each<IPointerEnterHandler>(target, static (h, ev) => h.OnPointerEnter(ev));
    }

    void Press()
    {
        UpdateHover();
        var top = HitTop();
        held = true;
        lastDragPosition = position;
        pressTarget = Handler<IPointerDownHandler, IPointerClickHandler>(top) ?? Handler<IDragHandler, IBeginDragHandler>(top);
        dragTarget = Handler<IDragHandler, IBeginDragHandler>(top);
        Selected = pressTarget ?? top;
        e.Delta = Vector2.Zero;
        e.PressPosition = position;
        e.IsDragging = false;
        Fill();
        if (pressTarget != null) Each<IPointerDownHandler>(pressTarget, static (h, ev) => h.OnPointerDown(ev));
    }

    // The pointer's new object hears of it (enter, exit) before the drag: a drag reads what was entered.
    void Drag()
    {
        UpdateHover();
        Fill();
        e.Delta = position - lastDragPosition;
        lastDragPosition = position;
        if (dragTarget != null && !dragTarget.IsDestroyed && dragTarget.ActiveInHierarchy)
        {
            if (!e.IsDragging)
            {
                e.IsDragging = true;
                Each<IBeginDragHandler>(dragTarget, static (h, ev) => h.OnBeginDrag(ev));
            }
            Each<IDragHandler>(dragTarget, static (h, ev) => h.OnDrag(ev));
        }
        else e.IsDragging = true;
    }

    void Release()
    {
        if (!held) return;
        held = false;
        var top = HitTop();
        Fill();
        var press = pressTarget;
        if (press != null && !press.IsDestroyed)
        {
            Each<IPointerUpHandler>(press, static (h, ev) => h.OnPointerUp(ev));
            if (Handler<IPointerDownHandler, IPointerClickHandler>(top) == press && press.ActiveInHierarchy && !DraggedElsewhere(press))
                Each<IPointerClickHandler>(press, static (h, ev) => h.OnPointerClick(ev));
        }
        if (e.IsDragging)
        {
            if (dragTarget is { IsDestroyed: false }) Each<IEndDragHandler>(dragTarget, static (h, ev) => h.OnEndDrag(ev));
            if (Handler<IDropHandler, IDropHandler>(top) is { } drop) Each<IDropHandler>(drop, static (h, ev) => h.OnDrop(ev));
        }
        e.IsDragging = false;
        pressTarget = null;
        dragTarget = null;
        UpdateHover();
    }

    // A press that became another object's drag (a card in a scroll view scrolled) is no click; a jitter still is.
    bool DraggedElsewhere(GameObject press) =>
        e.IsDragging && dragTarget != null && dragTarget != press && Vector2.Distance(position, e.PressPosition) > ClickSlop;

    void Scroll(float amount)
    {
        var target = Handler<IScrollHandler, IScrollHandler>(HitTop());
        if (target == null) return;
        Fill();
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IScrollHandler h && components[i].IsActiveAndEnabled) h.OnScroll(e, amount);
    }

    // The nearest object, from the hit upwards, with an enabled component of either kind.
    static GameObject? Handler<TA, TB>(GameObject? from) where TA : class where TB : class
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var c in o.ComponentList)
                if ((c is TA || c is TB) && c.IsActiveAndEnabled) return o;
        return null;
    }

    void Each<T>(GameObject target, Action<T, PointerEvent> call) where T : class
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h, e); }
            catch (Exception ex) { world.Log.Error($"{c.GetType().Name} on '{target.Name}' failed on pointer input: {ex}"); }
        }
    }
}
