/*
 * Lets the player change preferences from a panel that swaps places with the main menu panel. The
 * panel keeps no copy of any setting: each change method reads the current value from the world's
 * preferences, writes the new one through PlayerSettings or PracticeDifficultySetting, then calls
 * Refresh, which reads everything back into the texts and tile images. Show switches the two
 * panels, and Update calls it to close on Escape.
 */
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Menu;

/// <summary>
/// The menu's settings: music and effects levels, full screen or a window, the practice bot and the tiles' shapes.
/// Each change is stored in the preferences and applied at once; Escape or BACK returns to the menu.
/// </summary>
public sealed class SettingsPanel : Component
{
    public const string Windowed = "Window";
    public const string FullScreen = "Full screen";
    public const string ShapesOn = "On";
    public const string ShapesOff = "Off";

    /// <summary>
    /// Must be assigned before the first Update or Show, as both use it unchecked; the other panel
    /// and the texts may stay null and are then skipped.
    /// </summary>
    public GameObject settingsPanel = null!;
    public GameObject? mainPanel;
    public Text? musicText;
    public Text? effectsText;
    public Text? displayText;
    public Text? difficultyText;
    public Text? shapesText;

    /// <summary>One tile of each colour, drawn as the board will draw them.</summary>
    public Image[] tilePreview = [];

    public bool IsOpen => settingsPanel.ActiveSelf;

    /// <summary>
    /// Refreshes only on opening, so values changed elsewhere while the panel was closed show up to
    /// date.
    /// </summary>
    public void Show(bool open)
    {
        settingsPanel.SetActive(open);
        mainPanel?.SetActive(!open);
        if (open) Refresh();
    }

    protected override void Update()
    {
        // The order matters: Consume runs last, so a closed panel or an active popup leaves the
        // Escape press for others.
        if (!IsOpen || GenericPopup.HasPopupActive() || !World.Keys.Consume(Key.Escape)) return;
        AudioManager.instance?.PlaySoundOneShot(AudioClipSetUIEnum.menuBack, AudioCategory.SFXUI);
        Show(false);
    }

    /// <summary>
    /// Steps are signed: -1 lowers the level by one VolumeStep, 2 raises it by two.
    /// </summary>
    public void StepMusic(int steps)
    {
        PlayerSettings.SetMusicVolume(World, PlayerSettings.MusicVolume(World.Preferences) + steps * PlayerSettings.VolumeStep);
        Refresh();
    }

    public void StepEffects(int steps)
    {
        PlayerSettings.SetEffectsVolume(World, PlayerSettings.EffectsVolume(World.Preferences) + steps * PlayerSettings.VolumeStep);
        Refresh();
    }

    public void ToggleFullScreen()
    {
        PlayerSettings.SetFullScreen(World, !PlayerSettings.FullScreen(World.Preferences));
        Refresh();
    }

    public void CycleDifficulty()
    {
        PracticeDifficultySetting.Write(World.Preferences, PracticeDifficultySetting.Next(PracticeDifficultySetting.Read(World.Preferences)));
        Refresh();
    }

    public void ToggleTileShapes()
    {
        PlayerSettings.SetTileShapes(World, !PlayerSettings.TileShapes(World.Preferences));
        Refresh();
    }

    public static string Percent(int percent) => percent + " %";

    void Refresh()
    {
        var preferences = World.Preferences;
        if (musicText != null) musicText.Value = Percent(PlayerSettings.MusicVolume(preferences));
        if (effectsText != null) effectsText.Value = Percent(PlayerSettings.EffectsVolume(preferences));
        if (displayText != null) displayText.Value = PlayerSettings.FullScreen(preferences) ? FullScreen : Windowed;
        if (difficultyText != null) difficultyText.Value = PracticeDifficultySetting.Read(preferences).ToString();
        var shaped = PlayerSettings.TileShapes(preferences);
        if (shapesText != null) shapesText.Value = shaped ? ShapesOn : ShapesOff;
        for (var i = 0; i < tilePreview.Length; i++)
        {
            // Images must follow the enum's order from BLUE: index 0 shows BLUE, index 2 the
            // colour two values after it.
            var colour = Board.ColorType.BLUE + i;
            tilePreview[i].Sprite = shaped ? Content.GemArt.Tile(colour) : Content.GemArt.PlainTile(colour);
        }
    }
}
