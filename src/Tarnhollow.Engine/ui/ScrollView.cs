using System.Numerics;

namespace Tarnhollow.Engine;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its own rectangle (which should carry a <see cref="RectMask"/>) by
/// dragging or the mouse wheel. The content's top-left sits at the view's top-left when scrolled to the start.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    Vector2 offset;

    public GameObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Design pixels scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>1 at the top, 0 at the bottom (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get => Range().Y <= 0 ? 1f : 1f - offset.Y / Range().Y;
        set { offset.Y = (1f - Math.Clamp(value, 0f, 1f)) * Range().Y; Place(); }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Range().X <= 0 ? 0f : offset.X / Range().X;
        set { offset.X = Math.Clamp(value, 0f, 1f) * Range().X; Place(); }
    }

    protected internal override void Start() => Place();

    // The content may have grown or shrunk since the last frame (a grid refilled): keep the view inside it.
    protected internal override void LateUpdate() => ScrollBy(Vector2.Zero);

    public void OnBeginDrag(PointerEvent e) { }
    public void OnEndDrag(PointerEvent e) { }

    public void OnDrag(PointerEvent e) => ScrollBy(new Vector2(Horizontal ? -e.Delta.X : 0, Vertical ? -e.Delta.Y : 0));

    public void OnScroll(PointerEvent e, float amount) => ScrollBy(Vertical ? new Vector2(0, -amount * WheelStep) : new Vector2(-amount * WheelStep, 0));

    public void ScrollBy(Vector2 delta)
    {
        offset = Vector2.Clamp(offset + delta, Vector2.Zero, Vector2.Max(Range(), Vector2.Zero));
        Place();
    }

    Vector2 Range() => Content == null ? Vector2.Zero : Content.Size - GameObject.Size;

    void Place()
    {
        if (Content == null) return;
        var view = GameObject.Size;
        var size = Content.Size;
        Content.LocalPosition = new Vector3(-view.X / 2 + size.X / 2 - offset.X, -view.Y / 2 + size.Y / 2 - offset.Y, Content.LocalPosition.Z);
    }
}
