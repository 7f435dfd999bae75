/*
 * Builds the bug reporter's whole overlay once and wires it to a BugReporter component.
 * AddBugReporter makes two canvases: one holds the reporter, its menu and the sending veil, the
 * other only the open button. The buttons call the reporter's open, close and submit methods, and
 * the reporter reaches the widgets through the fields filled here. The reporter's canvas stays off
 * until those fields are set and the menu parts are hidden, so it wakes complete and with nothing
 * showing but the button.
 */
using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Services;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The bug reporter's overlay: a small button in the top-right corner of every screen (on a canvas of its own, so
/// the screens' veils cover it), and the report menu with
/// the captured picture, a category, a title, a description and the send and cancel buttons.
/// </summary>
public static class BugReporterTemplates
{
    public const int SortingOrder = 800;

    /// <summary>The open button lies above a screen's own controls but under its veils: the roster, the coin toss and the end screen cover it.</summary>
    public const int ButtonSortingOrder = 105;
    /// <summary>
    /// This and the points below are centres in screen design pixels, measured from the top left of
    /// 720 × 1280. The button is 160 wide, so it ends at 708, 12 short of the right edge.
    /// </summary>
    public static readonly Vector2 OpenButton = new(628, 40);
    public static readonly Vector2 TitleField = new(360, 760);
    public static readonly Vector2 DescriptionField = new(360, 880);
    public static readonly Vector2 SendButton = new(482, 1080);
    public static readonly Vector2 CancelButton = new(238, 1080);
    public static readonly string[] Categories = ["Gameplay", "Display", "Other"];

    /// <summary>Adds the reporter unless one already runs, and answers the one that does.</summary>
    public static BugReporter AddBugReporter(World world)
    {
        // Leaves before anything is created, so a repeated call adds no second canvas or button.
        if (BugReporter.instance is { } running) return running;
        var root = UiKit.Canvas(world, "BugReporter", SortingOrder);
        root.SetActive(false);
        var reporter = root.AddComponent<BugReporter>();

        var buttonCanvas = UiKit.Canvas(world, "BugReportButton", ButtonSortingOrder);
        // The button's canvas is not a child of the reporter's, so it needs its own call to
        // outlive a scene load.
        world.Scene.DontDestroyOnLoad(buttonCanvas);
        var open = UiKit.Button(buttonCanvas, "OpenButton", "Report bug", OpenButton, new Vector2(160, 52), Palette.SlateLight.WithAlpha(0.9f), reporter.OpenLocalMenu);
        open.GameObject.AddComponent<AudioUIButton>();
        reporter.obj_buttonEnable = open.GameObject;

        var veil = UiKit.Panel(root, "Veil", new Vector2(360, 640), new Vector2(720, 1280), Palette.Night.WithAlpha(0.85f));
        // Children of the menu are placed from its centre at (360, 640), with y growing downwards:
        // the heading at -470 lands at 170 on the screen.
        var panel = UiKit.Panel(root, "Menu", new Vector2(360, 640), new Vector2(640, 1060), Palette.Slate, Shape.RoundedRectangle);
        var menu = panel.GameObject;
        UiKit.Label(menu, "Heading", "Report a bug", new Vector2(0, -470), new Vector2(600, 70), 48f, Palette.Gold, bold: true);
        // The frame is 14 wider and 16 taller than the picture laid over it, which leaves a gold
        // edge of 7 or 8 pixels. The picture's 216 × 384 is the design screen at 0.3 of its size,
        // so a full capture keeps its proportions.
        UiKit.Panel(menu, "ShotFrame", new Vector2(-150, -225), new Vector2(230, 400), Palette.Gold.WithAlpha(0.6f));
        reporter.image_screenshot = UiKit.Panel(menu, "Screenshot", new Vector2(-150, -225), new Vector2(216, 384), Colour.White);
        reporter.text_details = UiKit.Label(menu, "Details", "", new Vector2(130, -265), new Vector2(300, 240), 24f, Palette.Parchment,
            alignment: TextAlign.UpperLeft);
        reporter.text_details.RichText = true;

        var group = UiKit.Group(menu, "Category", new Vector2(0, 35)).AddComponent<ToggleGroup>();
        UiKit.Label(menu, "CategoryLabel", "Category", new Vector2(-230, 35), new Vector2(140, 50), 26f, Palette.Parchment, alignment: TextAlign.MiddleLeft);
        // Toggles stand in the order of Categories, so a toggle's index is also the index of its
        // name.
        reporter.dd_category = new Toggle[Categories.Length];
        for (var i = 0; i < Categories.Length; i++)
        {
            // Centres fall at -60, 70 and 200; with a width of 120 that leaves gaps of 10. A
            // fourth category would be centred at 330, past the menu's half width of 320.
            var face = UiKit.Panel(menu, "Category" + Categories[i], new Vector2(-60 + 130 * i, 35), new Vector2(120, 54), Palette.Neutral, Shape.RoundedRectangle);
            var mark = UiKit.Panel(face.GameObject, "Chosen", Vector2.Zero, new Vector2(120, 54), Palette.Confirm, Shape.RoundedRectangle);
            UiKit.Label(face.GameObject, "Label", Categories[i], Vector2.Zero, new Vector2(120, 54), 22f, Palette.Parchment, bold: true);
            var toggle = face.GameObject.AddComponent<Toggle>();
            toggle.CheckMark = mark.GameObject;
            toggle.Group = group;
            // The first category starts chosen, so a report has one even if the player touches
            // none. Setting it without notice keeps listeners from running during the build.
            toggle.SetIsOnWithoutNotify(i == 0);
            reporter.dd_category[i] = toggle;
        }

        // The public point is in screen pixels but the menu wants an offset from its centre, so
        // the centre is taken off: (360, 760) becomes (0, 120). The buttons below do the same.
        reporter.if_title = Field(menu, "Title", "Title", TitleField - new Vector2(360, 640), 72, 80);
        reporter.if_descrption = Field(menu, "Description", "What happened?", DescriptionField - new Vector2(360, 640), 140, 400);

        reporter.obj_feedback = UiKit.Group(menu, "Feedback", new Vector2(0, 330), new Vector2(560, 50));
        reporter.text_feedback = UiKit.Label(reporter.obj_feedback, "Text", "", Vector2.Zero, new Vector2(560, 50), 24f, Palette.Parchment);
        reporter.obj_feedback.SetActive(false);

        UiKit.Button(menu, "CancelButton", "CANCEL", CancelButton - new Vector2(360, 640), new Vector2(230, 80), Palette.Decline, reporter.CloseLocalMenu)
            .GameObject.AddComponent<AudioUIButtonBack>();
        UiKit.Button(menu, "SendButton", "SEND", SendButton - new Vector2(360, 640), new Vector2(230, 80), Palette.Confirm, reporter.SubmitBugReport)
            .GameObject.AddComponent<AudioUIButton>();

        // Hangs from the root instead of the menu, so it covers the full screen and is switched
        // separately from the menu parts.
        reporter.obj_wait = UiKit.Panel(root, "Sending", new Vector2(360, 640), new Vector2(720, 1280), Palette.Night.WithAlpha(0.6f)).GameObject;
        UiKit.Label(reporter.obj_wait, "Text", "Sending…", Vector2.Zero, new Vector2(600, 80), 44f, Palette.Parchment, bold: true);

        // The veil and the menu are siblings, so neither hides the other; both must be switched
        // together.
        reporter.obj_menu = [veil.GameObject, menu];
        foreach (var part in reporter.obj_menu) part.SetActive(false);
        reporter.obj_wait.SetActive(false);
        root.SetActive(true);
        return reporter;
    }

    /// <summary>
    /// Builds a text box whose typed text and placeholder share one area, 30 narrower and 12 lower
    /// than the face: the title's 560 × 72 box leaves 530 × 60 for text.
    /// </summary>
    static TextField Field(GameObject menu, string name, string placeholder, Vector2 centre, float height, int limit)
    {
        var face = UiKit.Panel(menu, name + "Field", centre, new Vector2(560, height), Palette.Night, Shape.RoundedRectangle);
        var field = face.GameObject.AddComponent<TextField>();
        var text = UiKit.Label(face.GameObject, "Text", "", Vector2.Zero, new Vector2(530, height - 12), 28f, Palette.Parchment, alignment: TextAlign.UpperLeft);
        // Typed text is shown as it stands, so tags a player enters are not read as markup.
        text.RichText = false;
        text.BestFit = true;
        field.TextComponent = text;
        field.Placeholder = UiKit.Label(face.GameObject, "Placeholder", placeholder, Vector2.Zero, new Vector2(530, height - 12), 28f,
            Palette.Parchment.WithAlpha(0.4f), alignment: TextAlign.UpperLeft).GameObject;
        field.CharacterLimit = limit;
        return field;
    }
}
