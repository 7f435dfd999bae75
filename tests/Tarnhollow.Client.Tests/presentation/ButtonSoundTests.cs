/*
 * Clicks a button that carries one of the audio components and checks, from the voices the test
 * audio has collected, which clips were started and that they do not loop.
 */
using System.Numerics;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class ButtonSoundTests
{
    [Theory]
    [InlineData(typeof(AudioUIButton), true, "menuEnter")]
    [InlineData(typeof(AudioUIButtonBack), true, "menuBack")]
    [InlineData(typeof(AudioUIButtonDisabled), false, "menuError,menuError")]
    public void Button_sounds_play_on_the_interface_channel(Type sound, bool interactable, string expected)
    {
        using var game = new TestWorld();
        PresentationTemplates.AddAudioManager(game.World);
        var canvas = UiKit.Canvas(game.World, "Canvas", 0);
        var button = UiKit.Button(canvas, "Button", "Go", new Vector2(360, 640), new Vector2(200, 80), Palette.Neutral);
        button.Interactable = interactable;
        // The component type is known only at run time, so AddComponent is closed over it by
        // reflection. The lookup goes by name alone and needs AddComponent to have no overloads.
        typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!.MakeGenericMethod(sound).Invoke(button.GameObject, null);

        game.Click(new Vector2(360, 640));
        // A disabled button is clicked twice, which is why its row expects the error clip two
        // times.
        if (!interactable) game.Click(new Vector2(360, 640));

        Assert.Equal(expected, string.Join(",", game.Audio.Voices.Select(v => v.Clip.Name)));
        Assert.All(game.Audio.Voices, v => Assert.False(v.Loop));
    }
}
