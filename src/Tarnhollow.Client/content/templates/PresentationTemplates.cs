using System.Numerics;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>
/// The long-lived presentation objects a scene starts with, and the popup template. Each is built inactive and
/// switched on once its fields are set, so it wakes complete.
/// </summary>
public static class PresentationTemplates
{
    /// <summary>
    /// The popup's order is higher than the loading panel's, and both exceed the 890 of the mini
    /// loading indicator and the 250 of the coin toss screen.
    /// </summary>
    public const int LoadingSortingOrder = 900;
    public const int PopupSortingOrder = 1000;

    /// <summary>Adds the sound manager to the scene (a copy destroys itself when one already runs).</summary>
    public static AudioManager AddAudioManager(World world)
    {
        var root = world.Create("AudioManager");
        root.SetActive(false);
        var manager = root.AddComponent<AudioManager>();
        manager.audSourceSFXPriority = world.Audio.CreateChannel("SFXPriority");
        manager.audSourceSFXUI = world.Audio.CreateChannel("SFXUI");
        manager.audSourceSFXGameplay = world.Audio.CreateChannel("SFXGameplay");
        manager.audSourceBGM = world.Audio.CreateChannel("BGM");
        // The clip sets are created under the root while it is inactive, so they are all assigned
        // by the time the manager is switched on.
        manager.audioClipSetUI = ClipSet<AudioClipSetUI>(root, GameClips.UI);
        manager.audioClipSetGameplay = ClipSet<AudioClipSetGameplay>(root, GameClips.Gameplay);
        manager.audioClipSetDrafting = ClipSet<AudioClipSetDrafting>(root, GameClips.Drafting);
        root.SetActive(true);
        return manager;
    }

    static T ClipSet<T>(GameObject root, IReadOnlyList<AudioClip?> clips) where T : AudioClipSet, new()
    {
        var set = root.World.Create(typeof(T).Name, root).AddComponent<T>();
        // The spread copies the entries in order into a new collection, and null clips keep their
        // places, so positions match those of the source list.
        set.audioClips = [.. clips];
        return set;
    }

    /// <summary>Adds the loading panel to the scene (a copy destroys itself when one already runs).</summary>
    public static LoadJingle AddLoadJingle(World world)
    {
        var root = UiKit.Canvas(world, "LoadJingle", LoadingSortingOrder);
        root.SetActive(false);
        var jingle = root.AddComponent<LoadJingle>();
        jingle.loadPanel = UiKit.Panel(root, "LoadPanel", Centre, Screen, Colour.FromBytes(0, 0, 0, 150));
        // In the middle of the screen; left-aligned in a box as wide as the text with its three dots, so it stands
        // centred and still as the dots come.
        jingle.loadText = UiKit.Label(jingle.loadPanel.GameObject, "LoadText", "Now Loading", Vector2.Zero, new Vector2(340, 80),
            44f, Colour.White, bold: true, TextAlign.MiddleLeft);
        jingle.loadPanel.GameObject.SetActive(false);
        root.SetActive(true);
        return jingle;
    }

    /// <summary>The "GenericPopup" template: a veil, a panel with the message, and the three button groups.</summary>
    public static GameObject BuildPopup(World world, GameObject? parent)
    {
        var root = UiKit.Canvas(world, "GenericPopup", PopupSortingOrder);
        root.SetActive(false);
        var popup = root.AddComponent<GenericPopup>();
        popup.canvasPopup = root.GetComponent<Canvas>()!;

        popup.objectPopup = UiKit.Panel(root, "Popup", Centre, Screen, Palette.Veil).GameObject;
        var frame = UiKit.Panel(popup.objectPopup, "Panel", Vector2.Zero, new Vector2(580, 380), Palette.Gold, Shape.RoundedRectangle);
        popup.objectPanel = frame.GameObject;
        // The face is 10 pixels smaller than the gold frame each way, which leaves a 5 pixel gold
        // border.
        UiKit.Panel(popup.objectPanel, "Face", Vector2.Zero, new Vector2(570, 370), Palette.Slate, Shape.RoundedRectangle);
        popup.textMessage = UiKit.Label(popup.objectPanel, "Message", "", new Vector2(0, -50), new Vector2(520, 230), 30f, Palette.Parchment);

        var ok = UiKit.Group(popup.objectPanel, "GroupOK", new Vector2(0, 120));
        // OK and Yes both answer with index 0 and No with 1, so a caller's first callback is the
        // confirming one in either group.
        AddButton(popup, ok, "ButtonOK", "OK", Vector2.Zero, new Vector2(220, 72), Palette.Confirm, 0, back: false);
        var yesNo = UiKit.Group(popup.objectPanel, "GroupYesNo", new Vector2(0, 120));
        AddButton(popup, yesNo, "ButtonYes", "Yes", new Vector2(-130, 0), new Vector2(220, 72), Palette.Confirm, 0, back: false);
        AddButton(popup, yesNo, "ButtonNo", "No", new Vector2(130, 0), new Vector2(220, 72), Palette.Decline, 1, back: true);
        var custom = UiKit.Group(popup.objectPanel, "GroupCustom", new Vector2(0, 120));
        popup.customButtonLabels = new Text[3];
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at -180, 0 and 180; with a width of 166 that leaves 14 pixels between
            // neighbours.
            var button = AddButton(popup, custom, $"Button{i}", "", new Vector2(-180 + 180 * i, 0), new Vector2(166, 64), Palette.Neutral, i, back: false);
            // This relies on UiKit.Button naming its text child "Label"; another name there would
            // make the lookup fail while building.
            popup.customButtonLabels[i] = button.GameObject.Find("Label")!.GetComponent<Text>()!;
        }
        // The position in this array identifies the group: 0 is OK, 1 is Yes/No, 2 is the custom
        // buttons.
        popup.objectGroupButton = [ok, yesNo, custom];

        popup.objectPopup.SetActive(false);
        if (parent != null) root.SetParent(parent);
        root.SetActive(true);
        return root;
    }

    // Each button hides its popup, then calls the popup's callback of its index.
    static Button AddButton(GenericPopup popup, GameObject group, string name, string label, Vector2 centre, Vector2 size, Colour colour, int index, bool back)
    {
        var button = UiKit.Button(group, name, label, centre, size, colour, () =>
        {
            // Hiding comes first so that a callback may show this same popup again; hidden
            // afterwards, the new message would vanish at once.
            popup.objectPopup.SetActive(false);
            popup.ActivateCallback(index);
        });
        if (back) button.GameObject.AddComponent<AudioUIButtonBack>();
        else button.GameObject.AddComponent<AudioUIButton>();
        return button;
    }

    static readonly Vector2 Centre = new(DesignResolution.Width / 2f, DesignResolution.Height / 2f);
    static readonly Vector2 Screen = new(DesignResolution.Width, DesignResolution.Height);
}
