/*
 * Tests the loading panel, whose text gains dots in a cycle until it is told to stop and then
 * fades out. xUnit makes a new instance per test, so the constructor supplies a fresh world and
 * panel. ActivateLoading shows the panel and starts the cycle; DeactivateLoading only asks for the
 * end, which is acted on at the next dot step. The tests count frames at 60 a second, where a step
 * is 9 frames (0.15 s) and a cycle of four steps is 36.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class LoadJingleTests : IDisposable
{
    readonly TestWorld game = new();
    readonly LoadJingle jingle;

    public LoadJingleTests() => jingle = PresentationTemplates.AddLoadJingle(game.World);

    public void Dispose() => game.Dispose();

    bool PanelShown => jingle.loadPanel.GameObject.ActiveSelf;

    /// <summary>
    /// The rows sit on step edges: 8 and 9 around the first dot, 35 and 36 around the wrap back to
    /// no dots. Frame 72 is the end of the second cycle.
    /// </summary>
    [Theory]
    [InlineData(0, "Now Loading")]
    [InlineData(8, "Now Loading")]
    [InlineData(9, "Now Loading.")]
    [InlineData(18, "Now Loading..")]
    [InlineData(27, "Now Loading...")]
    [InlineData(35, "Now Loading...")]
    [InlineData(36, "Now Loading")]
    [InlineData(45, "Now Loading.")]
    [InlineData(72, "Now Loading")]
    public void While_loading_the_dots_cycle_every_six_tenths_of_a_second(int frames, string text)
    {
        jingle.ActivateLoading();
        game.Frames(frames);
        Assert.Equal(text, jingle.loadText.Value);
        Assert.True(PanelShown);
    }

    [Fact]
    public void Activating_shows_a_dark_veil_and_white_text()
    {
        jingle.ActivateLoading();
        Assert.True(jingle.doLoading);
        Assert.Equal(Colour.FromBytes(0, 0, 0, 150), jingle.loadPanel.Colour);
        Assert.Equal(Colour.White, jingle.loadText.Colour);
    }

    [Fact]
    public void Deactivating_in_the_first_step_fades_out_without_a_dot()
    {
        jingle.ActivateLoading();
        game.Frames(3);
        jingle.DeactivateLoading();

        var texts = new HashSet<string>();
        // The step ends at frame 9 and the fade takes 30 more, so 60 frames cover both. Collecting
        // the texts in a set shows that no dot appeared on the way.
        for (var frame = 0; frame < 60; frame++)
        {
            game.Frames(1);
            texts.Add(jingle.loadText.Value);
        }
        Assert.Equal(["Now Loading"], texts);
        Assert.False(PanelShown);
        Assert.Equal(0f, jingle.loadPanel.Colour.A);
        Assert.Equal(0f, jingle.loadText.Colour.A);
    }

    [Fact]
    public void The_fade_takes_half_a_second_from_the_next_step()
    {
        jingle.ActivateLoading();
        game.Frames(10);
        jingle.DeactivateLoading();
        // From frame 10, 8 frames lead to the step at 18 and 29 more stop one frame before the end
        // of the 30-frame fade. The dot set at frame 9 stays, since no further step adds one.
        game.Frames(8 + 29);
        Assert.True(PanelShown);
        Assert.InRange(jingle.loadText.Colour.A, 0.001f, 0.2f);
        game.Frames(1);
        Assert.False(PanelShown);
        Assert.Equal("Now Loading.", jingle.loadText.Value);
    }

    [Fact]
    public void Activating_again_during_the_fade_keeps_the_panel_up_with_one_cycle()
    {
        jingle.ActivateLoading();
        game.Frames(10);
        jingle.DeactivateLoading();
        game.Frames(20);
        // This is frame 30, 12 frames into the fade that began at 18. The fade has to be dropped,
        // or it would hide the panel again, and a single routine left afterwards shows that no
        // second cycle runs beside the first.
        jingle.ActivateLoading();
        game.Frames(120);

        Assert.True(PanelShown);
        Assert.Equal(Colour.White, jingle.loadText.Colour);
        Assert.Equal(1, game.World.Routines.Count);
    }

    [Fact]
    public void A_second_panel_destroys_itself()
    {
        PresentationTemplates.AddLoadJingle(game.World);
        game.Frames(1);
        // The first panel stays the instance, and only one root of that name is left after a
        // frame.
        Assert.Same(jingle, LoadJingle.instance);
        Assert.Single(game.World.Scene.Roots, r => r.Name == "LoadJingle");
    }
}
