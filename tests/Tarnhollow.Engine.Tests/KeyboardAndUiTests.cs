/*
 * Checks keyboard state, typed text and the widgets that use them: buttons, toggles, text fields
 * and scroll views. Input is queued first and takes effect when the world steps a frame, so the
 * helpers Type and Tap queue and then step once. MakeField builds a complete text field with its
 * shown text, placeholder and a list of ended edits, and tests must press on FieldAt to focus it
 * before typing has an effect.
 */
using System.Numerics;
using static Tarnhollow.Engine.Tests.TestScene;

namespace Tarnhollow.Engine.Tests;

public sealed class KeyboardAndUiTests : IDisposable
{
    readonly World world = new();
    readonly GameObject canvas;

    public KeyboardAndUiTests() => canvas = world.Canvas();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_key_counts_as_pressed_for_one_frame_and_down_until_released()
    {
        var keys = world.Keys;
        keys.QueueKeyDown(Key.Space);
        world.Step(Frame);
        Assert.True(keys.WasPressed(Key.Space) && keys.IsDown(Key.Space));

        // Nothing is queued for this frame, so the press is over while the key stays down.
        world.Step(Frame);
        Assert.False(keys.WasPressed(Key.Space));
        Assert.True(keys.IsDown(Key.Space));

        keys.QueueKeyUp(Key.Space);
        // Tap puts the press and the release into the same frame, so both are reported although
        // the key is not down at the end of it.
        keys.Tap(Key.Enter);
        world.Step(Frame);
        Assert.True(keys.WasReleased(Key.Space) && !keys.IsDown(Key.Space));
        Assert.True(keys.WasPressed(Key.Enter) && keys.WasReleased(Key.Enter) && !keys.IsDown(Key.Enter));
    }

    [Fact]
    public void Typed_text_arrives_in_the_next_frame_in_order_without_control_characters_but_backspace()
    {
        // The tab and the line feed are dropped. Backspace stays in the text at its place, so that
        // a field can erase in the order of typing.
        world.Keys.QueueText("a\tb\b\nc");
        Assert.Empty(world.Keys.TypedThisFrame);

        world.Step(Frame);
        Assert.Equal(['a', 'b', '\b', 'c'], world.Keys.TypedThisFrame);
        world.Step(Frame);
        Assert.Empty(world.Keys.TypedThisFrame);
    }

    [Fact]
    public void A_button_clicks_only_while_interactable_and_shows_its_disabled_tint()
    {
        var o = canvas.Image("Button", 200, 300, 160, 80, probe: false);
        var button = o.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var at = new Vector2(200, 300);

        world.Tap(at);
        button.Interactable = false;
        // This tap falls while the button is disabled and adds no click, which leaves two out of
        // three.
        world.Tap(at);
        Assert.Equal(button.DisabledColour, o.GetComponent<Image>()!.StateTint);
        button.Interactable = true;
        world.Tap(at);

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_unless_it_allows_switching_off()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new Toggle[3];
        var changes = new List<string>();
        for (var i = 0; i < toggles.Length; i++)
        {
            var o = canvas.Image($"Toggle{i}", 100 + 200 * i, 100, 100, 100, probe: false);
            var check = world.Create("Check", o);
            check.SetActive(false);
            var t = toggles[i] = o.AddComponent<Toggle>();
            t.CheckMark = check;
            t.Group = group;
            // A local declared inside the loop gives each listener its own name to report.
            var name = o.Name;
            t.OnValueChanged.AddListener(on => changes.Add($"{name} {on}"));
        }
        // Repeats the positions used to build the toggles, so the two must change together.
        Vector2 At(int i) => new(100 + 200 * i, 100);
        bool[] On() => [.. toggles.Select(t => t.IsOn)];

        world.Tap(At(0));
        world.Tap(At(1));
        Assert.Equal([false, true, false], On());
        Assert.Equal([false, true, false], toggles.Select(t => t.CheckMark!.ActiveSelf));
        // Tapping the toggle that is already on changes nothing and reports nothing, because the
        // group needs one on.
        world.Tap(At(1));
        Assert.Equal([false, true, false], On());

        toggles[2].Interactable = false;
        world.Tap(At(2));
        Assert.Equal([false, true, false], On());

        group.AllowSwitchOff = true;
        world.Tap(At(1));
        Assert.Equal([false, false, false], On());
        // When the second toggle is tapped, the first reports going off before the second reports
        // going on. Refused taps leave no entry.
        Assert.Equal(["Toggle0 True", "Toggle0 False", "Toggle1 True", "Toggle1 False"], changes);
    }

    /// <summary>
    /// Holds the parts of one text field together with the texts its OnEndEdit has reported so far.
    /// </summary>
    sealed record Field(TextField Input, Text Shown, GameObject Placeholder, List<string> Ended);

    static readonly Vector2 FieldAt = new(360, 200);

    /// <summary>
    /// A limit of 0 means no limit, as the integer cases show by keeping five characters. The field
    /// is stepped once before it is handed back.
    /// </summary>
    Field MakeField(ContentType type = ContentType.Standard, int limit = 0)
    {
        var o = canvas.Image("Field", FieldAt.X, FieldAt.Y, 400, 60, probe: false);
        var shown = world.Create("Text", o).AddComponent<Text>();
        var placeholder = world.Create("Placeholder", o);
        var input = o.AddComponent<TextField>();
        input.TextComponent = shown;
        input.Placeholder = placeholder;
        input.ContentType = type;
        input.CharacterLimit = limit;
        var ended = new List<string>();
        input.OnEndEdit.AddListener(ended.Add);
        world.Step(Frame);
        return new Field(input, shown, placeholder, ended);
    }

    void Type(string text)
    {
        world.Keys.QueueText(text);
        world.Step(Frame);
    }

    void Tap(Key key)
    {
        world.Keys.Tap(key);
        world.Step(Frame);
    }

    [Fact]
    public void A_text_field_takes_focus_on_a_press_types_erases_and_ends_its_edit_on_enter()
    {
        var f = MakeField();
        // The field has no focus yet, so the text is lost and the placeholder stays.
        Type("ignored");
        Assert.Equal("", f.Input.Value);
        Assert.True(f.Placeholder.ActiveSelf);

        world.Tap(FieldAt);
        Assert.True(f.Input.IsFocused);
        Assert.False(f.Placeholder.ActiveSelf);
        Type("hello");
        Tap(Key.Backspace);
        // Erasing works both by key and by character: "hello" becomes "hell" through the key, then
        // "hel" through the typed backspace, and "p!" makes it "help!".
        Type("\bp!");
        Assert.Equal("help!", f.Input.Value);
        // The bar is the caret. It appears in the shown text only during the edit and is not part
        // of Value.
        Assert.Equal("help!|", f.Shown.Value);

        Tap(Key.Enter);
        Assert.False(f.Input.IsFocused);
        Assert.Equal(["help!"], f.Ended);
        Assert.Equal("help!", f.Shown.Value);
        Type("more");
        // Further frames must neither add the late text nor report the end of the edit again.
        world.RunFrames(2);
        Assert.Equal("help!", f.Input.Value);
        Assert.Equal(["help!"], f.Ended);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit()
    {
        var f = MakeField();
        world.Tap(FieldAt);
        Type("abc");

        // The field covers 160 to 560 across and 170 to 230 down, so this point is well outside
        // it.
        world.Tap(new Vector2(600, 1100));

        Assert.False(f.Input.IsFocused);
        Assert.Equal(["abc"], f.Ended);
    }

    /// <summary>
    /// Characters are handled one by one. With a limit of 3, "ab" followed by "cd\bx" takes c,
    /// refuses d, erases c and takes x, giving "abx". An integer field takes a minus only as the
    /// first character, so "5" and then "-6" give "56".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, 4, new[] { "abcdef" }, "abcd")]
    [InlineData(ContentType.Standard, 4, new[] { "abcd", "\be" }, "abce")]
    [InlineData(ContentType.Standard, 3, new[] { "ab", "cd\bx" }, "abx")]
    [InlineData(ContentType.IntegerNumber, 0, new[] { "-12-3a4" }, "-1234")]
    [InlineData(ContentType.IntegerNumber, 0, new[] { "5", "-6" }, "56")]
    public void A_text_field_keeps_to_its_character_limit_and_content_type(ContentType type, int limit, string[] frames, string expected)
    {
        var f = MakeField(type, limit);
        world.Tap(FieldAt);

        // Each entry is typed in a frame of its own, so a case can test how text carries over
        // between frames.
        foreach (var typed in frames) Type(typed);

        Assert.Equal(expected, f.Input.Value);
    }

    [Fact]
    public void A_password_field_shows_only_mask_characters()
    {
        var f = MakeField(ContentType.Password);
        world.Tap(FieldAt);
        Type("s3cret");
        Assert.Equal("******|", f.Shown.Value);

        Tap(Key.Enter);

        // Only the display is masked: Value and the reported end of the edit carry the real text.
        Assert.Equal("s3cret", f.Input.Value);
        Assert.Equal("******", f.Input.DisplayText);
        Assert.Equal("******", f.Shown.Value);
        Assert.Equal(["s3cret"], f.Ended);
    }

    // A 200 x 300 view over a 200 x 1000 column: it scrolls 0..700 pixels.
    [Theory]
    [InlineData(new[] { -100f }, 100f)]
    [InlineData(new[] { -2000f }, 700f)]
    [InlineData(new[] { 500f }, 0f)]
    [InlineData(new[] { -400f, 150f }, 250f)]
    [InlineData(new[] { -600f, -600f, 250f }, 450f)]
    public void Dragging_a_scroll_view_moves_its_content_within_its_bounds(float[] drags, float scrolled)
    {
        var view = canvas.Image("View", 300, 500, 200, 300, probe: false);
        view.AddComponent<RectMask>();
        var content = view.Image("Content", 0, 0, 200, 1000, probe: false);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content;
        world.Step(Frame);
        // Y grows downwards, so the top edge is the centre minus half the height.
        float ContentTop() => content.Position.Y - content.Size.Y / 2;
        var viewTop = view.Position.Y - view.Size.Y / 2;
        Assert.Equal(viewTop, ContentTop());

        // The sideways 40 in each drag must have no effect. Distance past an end is not
        // remembered: -600 twice stops at 700, and 250 back then gives 450 at once.
        foreach (var dy in drags) world.Drag(new Vector2(300, 500), new Vector2(40, dy));

        Assert.Equal(viewTop - scrolled, ContentTop(), 3);
        // The position runs from 1 at the top to 0 at the bottom: 250 pixels scrolled out of 700
        // gives about 0.643.
        Assert.Equal(1f - scrolled / 700f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(0f, content.LocalPosition.X);
    }
}
