using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The pieces of the main menu: its camera and its mode buttons.</summary>
public static class MenuTemplates
{
    public static readonly Vector2 ModeButtonSize = new(480, 96);

    /// <summary>The menu's camera, fitted to the window as a menu view (it stays where it is put).</summary>
    public static C_Camera AddMenuCamera(World world)
    {
        var root = world.Create("Main Camera");
        root.SetActive(false);
        root.AddComponent<Camera>().BackgroundColour = Palette.Night;
        var fitting = root.AddComponent<C_Camera>();
        fitting.menuDisplay = true;
        root.SetActive(true);
        return fitting;
    }

    /// <summary>
    /// A mode button. A working one plays the menu's enter sound before it acts; one that can't be used yet is
    /// greyed out and answers a press with the error sound.
    /// </summary>
    public static Button ModeButton(GameObject parent, string name, string label, Vector2 centre, Vector2 size, Colour colour,
        Action action, bool interactable)
    {
        var button = UiKit.Button(parent, name, label, centre, size, colour);
        button.OnClick.AddListener(() =>
        {
            AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
            action();
        });
        button.Interactable = interactable;
        if (interactable) return button;
        button.GameObject.AddComponent<AudioUIButtonDisabled>();
        // The button's tint greys only its face; the label is dimmed too so the closed modes read as closed.
        if (button.GameObject.Find("Label")?.GetComponent<Text>() is { } text) text.Colour = text.Colour.WithAlpha(0.45f);
        return button;
    }
}
