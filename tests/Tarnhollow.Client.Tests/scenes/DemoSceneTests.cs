/*
 * Loads the demo scene and walks through it in order: OK closes one of the two popups, then No
 * closes the other and starts the loading panel's fade.
 */
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;

namespace Tarnhollow.Client.Tests.Scenes;

public class DemoSceneTests
{
    [Fact]
    public void The_demo_shows_loading_under_two_popups_whose_buttons_answer()
    {
        using var game = new TestWorld();
        game.World.Scene.Load(DemoScene.Name);
        game.RunFor(1.5);

        Assert.Equal(2, GenericPopup.pool.Count(p => p.objectPopup.ActiveSelf));
        Assert.True(LoadJingle.instance!.doLoading);
        Assert.StartsWith("Now Loading", LoadJingle.instance.loadText.Value);

        game.Click(DemoScene.OkButton);
        Assert.Contains(game.Log, l => l.Text == "demo: OK pressed");
        // One popup has to remain here, since the No button clicked next belongs to it.
        Assert.Single(GenericPopup.pool, p => p.objectPopup.ActiveSelf);

        game.Click(DemoScene.NoButton);
        Assert.Contains(game.Log, l => l.Text == "demo: No: loading fades out");
        // The panel is switched off only once its fade is over, so time must pass before the
        // check.
        game.RunFor(1.5);
        Assert.False(LoadJingle.instance.loadPanel.GameObject.ActiveSelf);
        Assert.False(GenericPopup.HasPopupActive());
    }
}
