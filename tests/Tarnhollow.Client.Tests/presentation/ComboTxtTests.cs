/*
 * Tests the floating combo label that appears over a match, drifts upwards and hides itself. Spawn
 * creates the label from its template, hands it a counter source and a sound callback, and places
 * it at a world position; the frames that follow turn this into a screen position and move it. The
 * counter field feeds the label and the played list records the sound entries it asks for. xUnit
 * makes a new instance per test, so both start fresh.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class ComboTxtTests : IDisposable
{
    readonly TestWorld game = new();
    readonly List<int> played = [];
    /// <summary>
    /// Read through the lambda given to Initialize, so a test sets it before running frames.
    /// </summary>
    int counter = 3;

    public ComboTxtTests() => game.World.Create("Main Camera").AddComponent<Camera>();

    public void Dispose() => game.Dispose();

    // A tile at world (1, -2) shows, through the default camera at 100 pixels a unit, at screen (460, 840).
    static readonly Vector3 MatchPos = new(1f, -2f, 0);
    /// <summary>
    /// Worked out from the screen centre (360, 640): 360 + 1 × 100 and 640 + 2 × 100, as screen y
    /// grows downwards.
    /// </summary>
    static readonly Vector2 MatchOnScreen = new(460f, 840f);

    /// <summary>
    /// Gives either the canvas itself or a group inside it as parent; the label has to land on the
    /// same pixel under both.
    /// </summary>
    GameObject Container(bool canvasRoot)
    {
        var canvas = UiKit.Canvas(game.World, "BoardUI", 10);
        if (canvasRoot) return canvas;
        return UiKit.Group(canvas, "GridUI", new Vector2(360, 640), new Vector2(720, 1280));
    }

    S_ComboTxt Spawn(GameObject container)
    {
        var obj = game.World.Resources.Instantiate(EffectTemplates.ComboCounterTemplate, container)!;
        var text = obj.GetComponent<S_ComboTxt>()!;
        text.Initialize(() => counter, played.Add);
        obj.LocalScale = Vector3.One;
        // A world position goes into LocalPosition here, before the first frame, which converts it
        // to the screen.
        obj.LocalPosition = MatchPos;
        return text;
    }

    static Vector2 ScreenOf(S_ComboTxt text) => new(text.GameObject.Position.X, text.GameObject.Position.Y);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void It_shows_x_and_the_counter_over_the_match(bool canvasRoot)
    {
        counter = 4;
        var text = Spawn(Container(canvasRoot));
        game.Frames(1);
        Assert.Equal("X4", text._comboText.Value);
        // It has made its first step up already.
        Assert.Equal(MatchOnScreen.X, ScreenOf(text).X, 3);
        // The first step is 300 × 0.5 / 60 = 2.5 pixels, inside the allowed 1 to 3.
        Assert.InRange(ScreenOf(text).Y, MatchOnScreen.Y - 3f, MatchOnScreen.Y - 1f);
    }

    [Fact]
    public void It_drifts_up_towards_three_hundred_pixels_above_by_half_the_rest_each_second_then_hides()
    {
        var text = Spawn(Container(canvasRoot: true));
        var target = MatchOnScreen - new Vector2(0, 300);

        // Each frame covers dt × 0.5 of what is left, from the first frame on.
        game.Frames(60);
        Assert.Equal(target, text._lerpToTransformPos);
        // The factor is about 0.605, so roughly 182 of the 300 pixels are left after one second.
        var left = 300f * MathF.Pow(1f - 0.5f / 60f, 60);
        Assert.Equal(target.X, ScreenOf(text).X, 3);
        Assert.Equal(target.Y + left, ScreenOf(text).Y, 0.5f);
        Assert.True(text.IsFloating);

        game.Frames(60);
        Assert.True(text.GameObject.ActiveSelf);
        var before = ScreenOf(text).Y;
        // This is frame 121, just past two seconds. The label hides about 110 pixels short of its
        // target and is not destroyed.
        game.Frames(1);
        Assert.False(text.GameObject.ActiveSelf);
        Assert.False(text.IsFloating);
        Assert.InRange(before, MatchOnScreen.Y - 300f, MatchOnScreen.Y - 150f);
        Assert.False(text.IsDestroyed);
    }

    /// <summary>
    /// Counts 1, 2, 5 and 8 map to count - 1, while 9 and 0 lie outside that run and fall back to
    /// entry 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(5, 4)]
    [InlineData(8, 7)]
    [InlineData(9, 0)]
    [InlineData(0, 0)]
    public void It_plays_the_combo_sound_of_its_counter_once(int count, int entry)
    {
        counter = count;
        Spawn(Container(canvasRoot: true));
        // Half a second of frames would reveal a sound that repeats.
        game.Frames(30);
        Assert.Equal([entry], played);
        Assert.Equal(entry, S_ComboTxt.ComboSoundEntry(count));
    }

    [Fact]
    public void Without_a_sound_callback_it_still_shows()
    {
        var obj = game.World.Resources.Instantiate(EffectTemplates.ComboCounterTemplate, Container(canvasRoot: true))!;
        var text = obj.GetComponent<S_ComboTxt>()!;
        text.Initialize(() => 6);
        game.Frames(1);
        Assert.Equal("X6", text._comboText.Value);
        Assert.True(text.IsFloating);
    }
}
