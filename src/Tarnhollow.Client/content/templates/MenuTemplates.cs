using System.Numerics;
using Tarnhollow.Client.Menu;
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

    /// <summary>The matchmaking splash, hidden, kept across scene loads: a body over the screen, its texts and a mask.</summary>
    public static MatchmakingSplash AddMatchmakingSplash(World world)
    {
        var canvas = UiKit.Canvas(world, "MatchmakingSplash", 900);
        canvas.SetActive(false);
        var splash = canvas.AddComponent<MatchmakingSplash>();
        var body = UiKit.Group(canvas, "Body", new Vector2(360, 640), new Vector2(720, 1280));
        UiKit.Panel(body, "Backdrop", Vector2.Zero, new Vector2(720, 1280), Palette.Night.WithAlpha(0.92f));
        splash.body = body;
        splash.matchmakingTitle = UiKit.Label(body, "Title", "MATCHMAKING", new Vector2(105, -260), new Vector2(600, 80), 56f, Palette.Gold, bold: true);
        splash.matchmakingText = UiKit.Label(body, "Searching", MatchmakingSplash.SearchingText, new Vector2(700, -180), new Vector2(700, 50), 30f, Palette.Parchment);
        splash.heroImageDisplay = UiKit.Panel(body, "Hero", new Vector2(0, 60), new Vector2(260, 260), Palette.Parchment);
        splash.heroImageList = BattleArt.HeroSprites();
        splash.matchFound = UiKit.Label(body, "MatchFound", MatchmakingSplash.MatchFoundText, new Vector2(-900, -80), new Vector2(600, 80), 56f, Palette.Gold, bold: true);
        splash.opponentName = UiKit.Label(body, "Opponent", MatchmakingSplash.OpponentPrefix, new Vector2(900, 10), new Vector2(640, 60), 36f, Palette.Parchment);
        splash.mask = UiKit.Panel(canvas, "Mask", new Vector2(360, 640), new Vector2(720, 1280), Palette.Night.WithAlpha(0f));
        canvas.SetActive(true);
        return splash;
    }

    /// <summary>A one-line text entry on a panel, with a dim placeholder while empty.</summary>
    public static TextField Field(GameObject parent, string name, string placeholder, Vector2 centre, Vector2 size, bool password = false)
    {
        var panel = UiKit.Panel(parent, name, centre, size, Palette.SlateLight, Shape.RoundedRectangle);
        var field = panel.GameObject.AddComponent<TextField>();
        field.TextComponent = UiKit.Label(panel.GameObject, "Text", "", Vector2.Zero, size - new Vector2(24, 0), 30f, Palette.Parchment);
        field.TextComponent.BestFit = true;
        field.Placeholder = UiKit.Label(panel.GameObject, "Placeholder", placeholder, Vector2.Zero, size - new Vector2(24, 0), 30f, Palette.Parchment.WithAlpha(0.4f)).GameObject;
        field.ContentType = password ? ContentType.Password : ContentType.Standard;
        field.CharacterLimit = 32;
        return field;
    }
}
