using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarnhollow.Desktop.Platform;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Input;

/// <summary>
/// Turns the mouse and keyboard into the engine's queued pointer and key events. The mouse is read once a frame
/// before the world steps, its position from the window's motion events (so a held drag moves on every frame), with
/// the button events SDL counted since, so a click shorter than a frame still clicks;
/// keys and typed characters come from the window's events as they happen, so a tap shorter than a frame counts.
/// </summary>
sealed class InputForwarder
{
    const float WheelNotch = 120f;

    readonly World world;
    System.Numerics.Vector2 lastPosition = new(float.NaN);
    bool buttonDown;
    int wheel;
    bool wheelKnown;
    readonly List<bool> edges = new(4);
    readonly bool watchingButtons;

    public InputForwarder(World world, GameWindow window)
    {
        this.world = world;
        watchingButtons = SdlMouseButtons.Watch();
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    public void Poll(Letterbox letterbox)
    {
        var mouse = Mouse.GetState();
        var (x, y) = SdlMousePosition.Read() ?? (mouse.X, mouse.Y);
        var position = letterbox.ToDesign(new System.Numerics.Vector2(x, y));
        if (position != lastPosition)
        {
            world.Pointer.QueueMove(position);
            lastPosition = position;
        }
        var down = mouse.LeftButton == ButtonState.Pressed;
        var (downs, ups) = watchingButtons ? SdlMouseButtons.Take() : (0, 0);
        edges.Clear();
        ButtonEdges.Between(buttonDown, down, downs, ups, edges);
        foreach (var press in edges)
            if (press) world.Pointer.QueueDown(position);
            else world.Pointer.QueueUp(position);
        buttonDown = down;
        if (wheelKnown && mouse.ScrollWheelValue != wheel) world.Pointer.QueueScroll(position, (mouse.ScrollWheelValue - wheel) / WheelNotch);
        wheel = mouse.ScrollWheelValue;
        wheelKnown = true;
    }

    // A held key repeats its key-down; the engine counts only the first.
    void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        if (KeyMap.ToEngine(e.Key) is var key and not Key.None) world.Keys.QueueKeyDown(key);
    }

    void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        if (KeyMap.ToEngine(e.Key) is var key and not Key.None) world.Keys.QueueKeyUp(key);
    }

    // Backspace comes through as '\b' (repeating while held); other control characters are keys, not text.
    void OnTextInput(object? sender, TextInputEventArgs e)
    {
        if (e.Character == '\b' || !char.IsControl(e.Character)) world.Keys.QueueText(e.Character);
    }
}
