/*
 * Builds the settings screen as one canvas and wires it to a SettingsPanel component, whose
 * methods the controls call. AddSettings makes each row through Level or Choice, which caption it
 * with RowLabel, place its control with Row and attach the handler with Click. Both return a Text
 * that starts empty, and AddSettings stores it in the panel. The canvas is left inactive, so the
 * screen stays hidden until it is switched on.
 */
using System.Numerics;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The menu's settings panel: a row per setting, a line of tiles as the board draws them, and BACK.</summary>
public static class SettingsTemplates
{
    public const int SortingOrder = 20;
    public static readonly Vector2 BackButton = new(360, 1130);

    // Rows from the top of the panel; the label on the left, its control on the right.
    const float FirstRowY = 340f;
    /// <summary>
    /// Row 0 is centred at 340 and row 4 at 820, with its hint at 882 and the tiles at 930; a row 5
    /// would land at 940, on top of the tiles.
    /// </summary>
    const float RowGap = 120f;
    static readonly Vector2 StepButton = new(80, 72);
    static readonly Vector2 ChoiceButton = new(260, 72);

    /// <summary>The centre of each row's control (for a level, its value between the − and + buttons).</summary>
    public static Vector2 Row(int row) => new(490, FirstRowY + row * RowGap);

    public static SettingsPanel AddSettings(World world, GameObject mainPanel)
    {
        var canvas = UiKit.Canvas(world, "SettingsCanvas", SortingOrder);
        var panel = canvas.AddComponent<SettingsPanel>();
        panel.settingsPanel = canvas;
        panel.mainPanel = mainPanel;
        UiKit.Label(canvas, "Title", "Settings", new Vector2(360, 170), new Vector2(680, 110), 72f, Palette.Gold, bold: true);
        UiKit.Panel(canvas, "Backdrop", new Vector2(360, 660), new Vector2(600, 780), Palette.Slate, Shape.RoundedRectangle);

        panel.musicText = Level(canvas, 0, "Music", "Music", panel.StepMusic);
        panel.effectsText = Level(canvas, 1, "Effects", "Effects", panel.StepEffects);
        panel.displayText = Choice(canvas, 2, "Display", "Display", panel.ToggleFullScreen);
        panel.difficultyText = Choice(canvas, 3, "PracticeBot", "Practice bot", panel.CycleDifficulty);
        panel.shapesText = Choice(canvas, 4, "TileShapes", "Tile shapes", panel.ToggleTileShapes);
        UiKit.Label(canvas, "TileShapesHint", "Each colour in a shape of its own", new Vector2(360, Row(4).Y + 62), new Vector2(540, 32), 22f,
            Palette.Parchment.WithAlpha(0.6f));

        var preview = new Image[5];
        // Centres run from 200 to 520, symmetrical about 360, with 8 pixels between tiles 72 wide.
        for (var i = 0; i < preview.Length; i++)
        {
            preview[i] = UiKit.Panel(canvas, "TilePreview" + i, new Vector2(200 + i * 80, 930), new Vector2(72, 72), Colour.White);
            preview[i].RaycastTarget = false;
        }
        panel.tilePreview = preview;

        // BACK gets its action directly rather than through Click, so it doesn't play the
        // menuEnter sound.
        UiKit.Button(canvas, "BackButton", "BACK", BackButton, new Vector2(300, 84), Palette.Neutral, () => panel.Show(false))
            .GameObject.AddComponent<AudioUIButtonBack>();
        canvas.SetActive(false);
        return panel;
    }

    static Text Level(GameObject canvas, int row, string name, string label, Action<int> step)
    {
        RowLabel(canvas, row, name, label);
        var at = Row(row);
        // The buttons centre on x 380 and 600; at 80 wide they leave 5 pixels on either side of
        // the 130-wide value.
        Click(UiKit.Button(canvas, name + "Down", "-", at - new Vector2(110, 0), StepButton, Palette.Neutral), () => step(-1));
        Click(UiKit.Button(canvas, name + "Up", "+", at + new Vector2(110, 0), StepButton, Palette.Neutral), () => step(1));
        return UiKit.Label(canvas, name + "Value", "", at, new Vector2(130, 60), 30f, Palette.Parchment, bold: true);
    }

    static Text Choice(GameObject canvas, int row, string name, string label, Action press)
    {
        RowLabel(canvas, row, name, label);
        var button = UiKit.Button(canvas, name + "Button", "", Row(row), ChoiceButton, Palette.Neutral);
        Click(button, press);
        // UiKit.Button names its caption child "Label"; renaming it there would make this lookup
        // fail.
        return button.GameObject.Find("Label")!.GetComponent<Text>()!;
    }

    static void RowLabel(GameObject canvas, int row, string name, string label) =>
        UiKit.Label(canvas, name + "Label", label, new Vector2(205, Row(row).Y), new Vector2(220, 60), 30f, Palette.Parchment, alignment: TextAlign.MiddleLeft);

    /// <summary>
    /// With no AudioManager the sound is skipped and the action still runs.
    /// </summary>
    static void Click(Button button, Action action) => button.OnClick.AddListener(() =>
    {
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
        action();
    });
}
