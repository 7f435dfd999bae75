using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Keyboard;

/// <summary>
/// The buttons and text fields of a screen by keyboard: Tab (or an arrow) moves the frame to the next one the
/// pointer could press, Enter or Space presses it (a text field takes the typing until Enter or Tab). A popup in
/// front answers its own keys.
/// </summary>
public sealed class MenuKeys : Component
{
    public const int FrameSortingOrder = 950;

    public FocusFrame frame = null!;
    readonly List<GameObject> controls = new(32);

    public GameObject? Focused => frame.target;

    public static MenuKeys Add(World world)
    {
        var keys = world.Create("MenuKeys").AddComponent<MenuKeys>();
        keys.frame = FocusFrame.Create(world, "MenuFocus", FrameSortingOrder, Palette.Gold);
        return keys;
    }

    protected override void Update()
    {
        var keys = World.Keys;
        if (GenericPopup.HasPopupActive())
        {
            frame.target = null;
            return;
        }
        var editing = World.Pointer.Selected?.GetComponent<TextField>() is { IsFocused: true };
        var tab = keys.WasPressed(Key.Tab);
        var arrow = editing ? Key.None : KeyTargets.ArrowPressed(keys);
        var confirm = !editing && KeyTargets.Confirmed(keys);
        if (!tab && arrow == Key.None && !confirm)
        {
            // A control that has gone from sight, or behind a panel, is not kept.
            if (frame.target != null && !KeyTargets.Reachable(World, frame.target)) frame.target = null;
            return;
        }

        // Tab ends an edit, as a press elsewhere would.
        if (editing && tab) World.Pointer.ClearSelection();
        KeyTargets.Controls(World, controls);
        if (frame.target != null && !controls.Contains(frame.target)) frame.target = null;
        if (tab)
        {
            keys.Consume(Key.Tab);
            frame.target = KeyTargets.Next(controls, frame.target);
        }
        else if (arrow != Key.None) frame.target = KeyTargets.Toward(controls, frame.target, arrow);
        else if (frame.target is { } focused)
        {
            KeyTargets.ConsumeConfirm(keys);
            Press(focused);
        }
    }

    /// <summary>Presses a control as a click would: a button's action, a text field's focus.</summary>
    public static void Press(GameObject control)
    {
        if (control.GetComponent<Button>() is { Interactable: true } button) button.OnClick.Invoke();
        else if (control.GetComponent<TextField>() is { Interactable: true } field) field.Focus();
    }
}
