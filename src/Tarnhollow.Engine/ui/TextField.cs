namespace Tarnhollow.Engine;

/// <summary>
/// A one-line text entry. A press gives it focus and a press elsewhere takes it away; while focused it takes typed
/// characters, backspace, and Enter (which ends the edit). Its <see cref="TextComponent"/> shows the text — masked
/// for passwords — and its <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class TextField : Selectable
{
    string text = "";
    bool wasFocused;

    public Text? TextComponent { get; set; }
    public GameObject? Placeholder { get; set; }
    public ContentType ContentType { get; set; }
    public char MaskCharacter { get; set; } = '*';

    /// <summary>Most characters accepted; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            if (value == text) return;
            text = value;
            Refresh();
            OnValueChanged.Invoke(text);
        }
    }

    public bool IsFocused => Interactable && World.Pointer.Selected == GameObject;

    /// <summary>The text as shown: masked for passwords.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string(MaskCharacter, text.Length) : text;

    /// <summary>Gives the field focus, as a press on it would.</summary>
    public void Focus() => World.Pointer.Select(GameObject);

    protected internal override void Start() => Refresh();

    protected internal override void Update()
    {
        var focused = IsFocused;
        if (focused != wasFocused)
        {
            wasFocused = focused;
            Refresh();
            if (!focused) OnEndEdit.Invoke(text);
        }
        if (!focused) return;
        var keys = World.Keys;
        var edited = text;
        foreach (var c in keys.TypedThisFrame)
        {
            if (c == '\b') { if (edited.Length > 0) edited = edited[..^1]; }
            else if (Accepts(c, edited)) edited += c;
        }
        if (keys.WasPressed(Key.Backspace) && keys.TypedThisFrame.Count == 0 && edited.Length > 0) edited = edited[..^1];
        if (!ReferenceEquals(edited, text)) Value = edited;
        if (keys.WasPressed(Key.Enter))
        {
            World.Pointer.ClearSelection();
            wasFocused = false;
            Refresh();
            OnEndEdit.Invoke(text);
        }
    }

    // Judged against the text as edited so far this frame, which may already differ from the value.
    bool Accepts(char c, string edited) =>
        (CharacterLimit <= 0 || edited.Length < CharacterLimit) &&
        (ContentType != ContentType.IntegerNumber || char.IsAsciiDigit(c) || (c == '-' && edited.Length == 0));

    void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = DisplayText + (wasFocused ? "|" : "");
        Placeholder?.SetActive(text.Length == 0 && !wasFocused);
    }
}
