/*
 * Checks how GenericPopup shows, stacks, answers, closes and reuses its popups. They live in a
 * pool belonging to the current world: showing a message takes a dismissed popup or adds a new
 * one, and the tests look into the pool to reach it. Answers are given by clicking at a button's
 * position or tapping a key and stepping frames, though some tests call ActivateCallback directly.
 * A growing popup is given half a second before it is clicked, as it takes a quarter to reach full
 * size.
 */
using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class GenericPopupTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each starts with its own world. The
    /// calls to Single and the fixed pool indices depend on that.
    /// </summary>
    readonly TestWorld game = new();

    public void Dispose() => game.Dispose();

    static Vector2 ScreenPositionOf(GameObject button)
    {
        var p = button.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The path starts at the popup's panel. A wrong one is not reported here but fails where the
    /// button is used.
    /// </summary>
    static GameObject ButtonOf(GenericPopup popup, string path) => popup.objectPanel.Find(path)!;

    [Fact]
    public void Each_world_has_its_own_popups()
    {
        using var other = new TestWorld();
        // Creating the other world made it the current one, so this message lands there; the next
        // needs Enter to reach the test's own world.
        GenericPopup.ShowPopup("in the other world");
        using (game.World.Enter()) GenericPopup.ShowPopup("in this world");

        var mine = Assert.Single(PoolOf(game.World));
        var theirs = Assert.Single(PoolOf(other.World));
        Assert.Equal(("in this world", game.World), (mine.textMessage.Value, mine.World));
        Assert.Equal(("in the other world", other.World), (theirs.textMessage.Value, theirs.World));
    }

    /// <summary>
    /// The pool is looked up through the current world, so it must be read inside the scope. The
    /// list returned can be used after the scope has ended.
    /// </summary>
    static Pool<GenericPopup> PoolOf(World world)
    {
        using var scope = world.Enter();
        return GenericPopup.pool;
    }

    [Fact]
    public void Two_messages_at_once_use_two_popups_the_newer_above()
    {
        GenericPopup.ShowPopup("first");
        GenericPopup.ShowPopup("second");

        Assert.Equal(2, GenericPopup.pool.Count);
        var (older, newer) = (GenericPopup.pool[0], GenericPopup.pool[1]);
        Assert.Equal("first", older.textMessage.Value);
        Assert.Equal("second", newer.textMessage.Value);
        Assert.True(newer.canvasPopup.SortingOrder > older.canvasPopup.SortingOrder);
        Assert.True(GenericPopup.HasPopupActive());

        game.RunFor(0.5);
        game.Click(ScreenPositionOf(ButtonOf(newer, "GroupOK/ButtonOK")));
        // The click goes to the upper popup alone; the one beneath stays open with its message.
        Assert.False(newer.objectPopup.ActiveSelf);
        Assert.True(older.objectPopup.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Enter, null, "yes")]
    [InlineData(Key.Escape, null, "no")]
    [InlineData(Key.Enter, "GroupYesNo/ButtonNo", "no")]
    [InlineData(Key.Escape, "GroupYesNo/ButtonYes", "no")]
    public void Enter_presses_the_focused_or_first_button_and_escape_the_last(Key key, string? focused, string expected)
    {
        var answers = new List<string>();
        GenericPopup.ShowPopup("sure?", () => answers.Add("yes"), () => answers.Add("no"));
        var popup = GenericPopup.pool.Single();
        // Rows without a focus leave the selection as ShowPopup made it. There Enter answers yes,
        // the first button. Focus on No changes Enter's answer, while focus on Yes does not change
        // Escape's.
        if (focused != null) game.World.Pointer.Select(ButtonOf(popup, focused));

        game.World.Keys.Tap(key);
        game.Frames(2);

        Assert.Equal([expected], answers);
        Assert.False(popup.objectPopup.ActiveSelf);
    }

    [Fact]
    public void Only_the_frontmost_popup_answers_a_key()
    {
        var answers = new List<string>();
        GenericPopup.ShowPopup("first", () => answers.Add("first"));
        GenericPopup.ShowPopup("second", () => answers.Add("second"));

        // Both popups are open and could take the key. One tap must bring one answer, or a single
        // Enter would dismiss messages the player has not read.
        game.World.Keys.Tap(Key.Enter);
        game.Frames(2);

        Assert.Equal(["second"], answers);
        Assert.True(GenericPopup.pool[0].objectPopup.ActiveSelf);
    }

    [Fact]
    public void A_dismissed_popup_is_reused()
    {
        var calls = 0;
        GenericPopup.ShowPopup("one", () => calls++);
        game.RunFor(0.5);
        var popup = GenericPopup.pool.Single();
        game.Click(ScreenPositionOf(ButtonOf(popup, "GroupOK/ButtonOK")));

        GenericPopup.ShowPopup("two");

        // Single fails if the second message added a popup instead of taking the dismissed one.
        // The count of 1 shows that reuse does not call the earlier callback again.
        Assert.Same(popup, GenericPopup.pool.Single());
        Assert.Equal("two", popup.textMessage.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_popup_grows_from_nothing_in_a_quarter_second()
    {
        GenericPopup.ShowPopup("grow");
        var popup = GenericPopup.pool.Single();
        Assert.Equal(Vector3.Zero, popup.objectPopup.LocalScale);
        // Fourteen frames are 0.233 seconds, just short of the quarter; the fifteenth reaches 0.25
        // and must land on full scale exactly.
        game.Frames(14);
        Assert.NotEqual(Vector3.One, popup.objectPanel.LocalScale);
        game.Frames(1);
        Assert.Equal(Vector3.One, popup.objectPanel.LocalScale);
        Assert.Equal(Vector3.One, popup.objectPopup.LocalScale);
    }

    [Theory]
    [InlineData("GroupYesNo/ButtonYes", "yes")]
    [InlineData("GroupYesNo/ButtonNo", "no")]
    public void Yes_and_no_call_their_own_callback_and_close(string button, string expected)
    {
        var said = new List<string>();
        GenericPopup.ShowPopup("sure?", () => said.Add("yes"), () => said.Add("no"));
        var popup = GenericPopup.pool.Single();
        // Group 0 holds the single OK button, group 1 the yes and no pair and group 2 the custom
        // buttons; only the group in use is active.
        Assert.False(popup.objectGroupButton[0].ActiveSelf);
        Assert.True(popup.objectGroupButton[1].ActiveSelf);
        game.RunFor(0.5);

        game.Click(ScreenPositionOf(ButtonOf(popup, button)));

        Assert.Equal([expected], said);
        Assert.False(GenericPopup.HasPopupActive());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(5)]
    public void A_callback_index_outside_the_list_does_nothing(int item)
    {
        var calls = 0;
        GenericPopup.ShowPopup("x", () => calls++);
        // With a single callback only index 0 is valid, so 1 tests the first place past the end
        // and -1 the one before the start.
        GenericPopup.pool[0].ActivateCallback(item);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_button_without_a_callback_does_nothing()
    {
        // An empty first slot beside a filled second one differs from having no callbacks at all,
        // which the plain message covers. ActivateCallback closes nothing here, so the second
        // message needs a popup of its own at index 1.
        GenericPopup.ShowPopup("x", null, () => { });
        GenericPopup.pool[0].ActivateCallback(0);
        GenericPopup.ShowPopup("plain");
        GenericPopup.pool[1].ActivateCallback(0);
        Assert.Equal(2, GenericPopup.pool.Count);
    }

    [Fact]
    public void The_static_custom_button_form_says_it_is_not_implemented()
    {
        GenericPopup.ShowPopup("ignored", ["A", "B"], [() => { }, () => { }]);
        var popup = GenericPopup.pool.Single();
        Assert.StartsWith("I'm very sorry, but this function has not been implemented yet!", popup.textMessage.Value);
        Assert.EndsWith("labelled a \"dirty cheater\" for reading this, but let's not go there.", popup.textMessage.Value);
        Assert.True(popup.objectGroupButton[0].ActiveSelf);
        // Two actions were passed, yet the list holds one entry: the labels and actions are
        // dropped and a plain OK message appears instead.
        Assert.Single(popup.actionCallbackList);
    }

    [Fact]
    public void The_custom_button_form_shows_named_buttons_without_growing()
    {
        var said = "";
        var popup = GenericPopup.instance;
        popup._ShowPopup("pick", ["Left", "Right"], [() => said = "left", () => said = "right"]);

        // This form is at full scale at once, so the click below needs no waiting time.
        Assert.Equal(Vector3.One, popup.objectPopup.LocalScale);
        Assert.True(popup.objectGroupButton[2].ActiveSelf);
        // Labels of unused buttons are in the list too, so only those whose button is active are
        // compared. Button numbers start at 0, which makes Button1 the right one.
        Assert.Equal(["Left", "Right"], popup.customButtonLabels.Where(l => l.GameObject.Parent!.ActiveSelf).Select(l => l.Value));
        game.Click(ScreenPositionOf(ButtonOf(popup, "GroupCustom/Button1")));
        Assert.Equal("right", said);
    }

    [Fact]
    public void Force_closing_hides_every_popup()
    {
        Assert.False(GenericPopup.HasPopupActive());
        GenericPopup.ShowPopup("a");
        GenericPopup.ShowPopup("b");
        GenericPopup.ForceCloseAllPopups();
        Assert.False(GenericPopup.HasPopupActive());
        Assert.All(GenericPopup.pool, p => Assert.False(p.objectPopup.ActiveSelf));
    }

    [Fact]
    public void Popups_of_an_earlier_scene_are_skipped()
    {
        game.World.Scene.Register("next", _ => { });
        GenericPopup.ShowPopup("old");
        // Closing the popup makes it a candidate for reuse, and loading the scene then destroys
        // it. The next message must pass over the destroyed entry, which stays in the pool at
        // index 0, and add a new one after it.
        GenericPopup.ForceCloseAllPopups();
        game.World.Scene.Load("next");

        GenericPopup.ShowPopup("new");

        Assert.Equal(2, GenericPopup.pool.Count);
        Assert.True(GenericPopup.pool[0].IsDestroyed);
        Assert.Equal("new", GenericPopup.pool[1].textMessage.Value);
    }
}
