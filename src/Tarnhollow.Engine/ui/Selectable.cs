namespace Tarnhollow.Engine;

/// <summary>
/// A control that reacts to the pointer and shows its state (normal, highlighted, pressed, disabled) as a tint on
/// its target graphic — by default the graphic on its own object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool interactable = true;
    bool hovered;
    bool pressed;

    public Graphic? TargetGraphic { get; set; }

    public bool Interactable
    {
        get => interactable;
        set { interactable = value; ShowState(); }
    }

    public Colour NormalColour { get; set; } = Colour.White;
    public Colour HighlightedColour { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Colour PressedColour { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Colour DisabledColour { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    protected internal override void Awake()
    {
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
        ShowState();
    }

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        ShowState();
    }

    public virtual void OnPointerDown(PointerEvent e) { pressed = true; ShowState(); }
    public virtual void OnPointerUp(PointerEvent e) { pressed = false; ShowState(); }
    public virtual void OnPointerEnter(PointerEvent e) { hovered = true; ShowState(); }
    public virtual void OnPointerExit(PointerEvent e) { hovered = false; ShowState(); }

    void ShowState()
    {
        if (TargetGraphic == null) return;
        TargetGraphic.StateTint = !interactable ? DisabledColour : pressed ? PressedColour : hovered ? HighlightedColour : NormalColour;
    }
}
