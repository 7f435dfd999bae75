namespace Tarnhollow.Engine;

/// <summary>
/// Keys and typed text. The host (or a test) queues presses, releases and characters between frames; they take
/// effect at the start of the next frame, when <see cref="WasPressed"/> holds for that one frame.
/// </summary>
public sealed class KeyboardInput
{
    readonly HashSet<Key> down = [];
    readonly HashSet<Key> pressedThisFrame = [];
    readonly HashSet<Key> releasedThisFrame = [];
    readonly Queue<(Key key, bool press)> queuedKeys = new();
    readonly Queue<char> queuedText = new();
    readonly List<char> typedThisFrame = [];

    public void QueueKeyDown(Key key) => queuedKeys.Enqueue((key, true));
    public void QueueKeyUp(Key key) => queuedKeys.Enqueue((key, false));

    /// <summary>Queues a typed character; '\b' is a typed backspace (it repeats while held), other control characters are dropped.</summary>
    public void QueueText(char c)
    {
        if (c == '\b' || !char.IsControl(c)) queuedText.Enqueue(c);
    }

    public void QueueText(string text)
    {
        foreach (var c in text) QueueText(c);
    }

    /// <summary>Presses and releases a key in the next frame.</summary>
    public void Tap(Key key)
    {
        QueueKeyDown(key);
        QueueKeyUp(key);
    }

    public bool IsDown(Key key) => down.Contains(key);
    public bool WasPressed(Key key) => pressedThisFrame.Contains(key);
    public bool WasReleased(Key key) => releasedThisFrame.Contains(key);

    /// <summary>Takes this frame's press of <paramref name="key"/> for one reader: later readers no longer see it.</summary>
    public bool Consume(Key key) => pressedThisFrame.Remove(key);

    /// <summary>Characters typed this frame, in order.</summary>
    public IReadOnlyList<char> TypedThisFrame => typedThisFrame;

    internal void BeginFrame()
    {
        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        typedThisFrame.Clear();
        while (queuedKeys.TryDequeue(out var k))
        {
            if (k.press)
            {
                if (down.Add(k.key)) pressedThisFrame.Add(k.key);
            }
            else if (down.Remove(k.key)) releasedThisFrame.Add(k.key);
        }
        while (queuedText.TryDequeue(out var c)) typedThisFrame.Add(c);
    }
}
