namespace Tarnhollow.Engine;

/// <summary>
/// A text label. With <see cref="RichText"/> on, <c>&lt;b&gt;…&lt;/b&gt;</c> marks bold stretches; the parsed runs are kept
/// until the text changes, so drawing an unchanged text allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    string text = "";
    bool richText = true;
    bool bold;
    TextRun[] runs = [];
    // The runs of a plain text: a label that goes from empty to a number and back allocates nothing.
    readonly TextRun[] plainRun = new TextRun[1];

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, text) || value == text) return;
            text = value;
            Reparse();
        }
    }

    /// <summary>Height of a line, in the units of the object's space (design pixels on a canvas).</summary>
    public float FontSize { get; set; } = 32f;

    public bool Bold
    {
        get => bold;
        set { if (bold != value) { bold = value; Reparse(); } }
    }

    public bool RichText
    {
        get => richText;
        set { if (richText != value) { richText = value; Reparse(); } }
    }

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wraps lines at the width of the object's rectangle.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>
    /// Drawn smaller, down to <see cref="SmallestFit"/> of its size, when at its size it would not fit its
    /// rectangle: a long typed name or a long message stays inside its field or panel.
    /// </summary>
    public bool BestFit { get; set; }

    public const float SmallestFit = 0.4f;

    /// <summary>The text split into runs of one weight, markup removed.</summary>
    public IReadOnlyList<TextRun> Runs => runs;

    /// <summary>Changes whenever <see cref="Runs"/> change, so the host can cache its layout.</summary>
    public int Version { get; private set; }

    void Reparse()
    {
        // Plain texts reuse their one-run array, so a counter that changes every frame allocates nothing here.
        if (text.Length > 0 && !(richText && RichTextParser.HasMarkup(text)))
        {
            plainRun[0] = new TextRun(text, bold);
            runs = plainRun;
        }
        else runs = RichTextParser.Parse(text, richText, bold);
        Version++;
    }
}
