/*
 * Drives the settings panel through its own buttons and checks that each press changes the stored
 * preference and the thing it controls. The constructor loads the menu and opens the panel, so
 * every test starts with it open. The helpers press a named button or read a named label on the
 * SettingsCanvas, and the tests compare the result with the playing voices, the display, the
 * practice roster or the tile art. Each test case gets its own instance, and with it its own
 * TestWorld, which Dispose releases.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Menu;

/// <summary>The menu's settings: each stored in the preferences, applied at once, and read again at the next start.</summary>
public class SettingsPanelTests : IDisposable
{
    readonly TestWorld game = new();
    World World => game.World;

    public SettingsPanelTests()
    {
        World.Scene.Load(MainMenuScene.Name);
        game.Frames(3);
        // Opened from the menu, by its button.
        World.Scene.Find("MainMenuCanvas")!.Find("MainMenuPanel/" + MainMenuScene.SettingsButtonName)!.GetComponent<Button>()!.OnClick.Invoke();
    }

    public void Dispose() => game.Dispose();

    SettingsPanel Panel => World.Scene.Find("SettingsCanvas")!.GetComponent<SettingsPanel>()!;

    /// <summary>
    /// Invokes the button's own OnClick, so its handlers have run when this returns and a test can
    /// assert without stepping a frame.
    /// </summary>
    void Press(string button) => World.Scene.Find("SettingsCanvas")!.Find(button)!.GetComponent<Button>()!.OnClick.Invoke();

    string Shown(string text) => World.Scene.Find("SettingsCanvas")!.Find(text)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Music_and_effects_levels_scale_what_plays_now_and_keep_the_games_own_silencing()
    {
        var audio = AudioManager.instance!;
        Assert.True(Panel.IsOpen);
        Assert.Equal("100 %", Shown("MusicValue"));

        // A press moves a level by ten points: two take the music from 100 to 80, one takes the
        // effects to 90.
        Press("MusicDown");
        Press("MusicDown");
        Press("EffectsDown");
        Assert.Equal("80 %", Shown("MusicValue"));
        Assert.Equal("90 %", Shown("EffectsValue"));
        Assert.Equal(80, World.Preferences.GetInt(PlayerSettings.MusicVolumeKey));
        Assert.Equal(90, World.Preferences.GetInt(PlayerSettings.EffectsVolumeKey));

        // The menu's music, already playing, plays at 80 % at once; a click after it at 90 %.
        var music = game.Audio.Voices.Last(v => v.Loop);
        Assert.Equal(0.8f, music.Volume, 3);
        audio.PlaySoundOneShot(AudioClipSetUIEnum.menuEnter, AudioCategory.SFXUI);
        Assert.Equal(0.9f, game.Audio.Voices[^1].Volume, 3);

        // A skill that silences the music and restores it to full gives it back at the player's level.
        audio.SetVolume(AudioCategory.BGM, 0f);
        Assert.Equal(0f, music.Volume);
        // The game's level is multiplied by the player's: 0 x 0.8 is silent, and 1 x 0.8 comes
        // back as 0.8, not as full volume.
        audio.SetVolume(AudioCategory.BGM, 1f);
        Assert.Equal(0.8f, music.Volume, 3);

        // The ends of the scale hold.
        for (var i = 0; i < 12; i++) Press("EffectsUp");
        // From 90 the first press reaches 100 and the other eleven must leave it there.
        Assert.Equal(100, PlayerSettings.EffectsVolume(World.Preferences));
        // From 80 it takes eight presses to reach 0; the last four must not go below it.
        for (var i = 0; i < 12; i++) Press("MusicDown");
        Assert.Equal("0 %", Shown("MusicValue"));
        Assert.Equal(0f, music.Volume);
    }

    [Fact]
    public void Full_screen_is_asked_of_the_host_at_once_and_again_at_the_next_start()
    {
        var asked = 0;
        // Counts the notices, so that one press is shown to raise exactly one.
        World.Display.Changed += () => asked++;
        Assert.Equal(SettingsPanel.Windowed, Shown("DisplayButton/Label"));
        Press("DisplayButton");
        Assert.True(World.Display.FullScreen);
        Assert.Equal(1, asked);
        Assert.Equal(SettingsPanel.FullScreen, Shown("DisplayButton/Label"));

        // A new start reads it from the preferences as the sound manager wakes.
        World.Preferences.Save();
        // The second world reads the same preferences file, so the save has to come first. No
        // panel is opened in it: full screen can only come from the stored value.
        using var next = new World(preferencesPath: game.PreferencesPath);
        ClientBoot.Register(next);
        next.Scene.Load(MainMenuScene.Name);
        Assert.True(next.Display.FullScreen);

        // Press acts on the first world, where the panel is still open, and switches it back to a
        // window.
        Press("DisplayButton");
        Assert.False(World.Display.FullScreen);
        Assert.Equal(0, World.Preferences.GetInt(PlayerSettings.FullScreenKey));
    }

    [Fact]
    public void The_practice_bot_chosen_here_is_the_one_the_roster_shows_and_plays()
    {
        Assert.Equal("Rookie", Shown("PracticeBotButton/Label"));
        Press("PracticeBotButton");
        Assert.Equal("Veteran", Shown("PracticeBotButton/Label"));
        Assert.Equal(PracticeDifficulty.Veteran, PracticeDifficultySetting.Read(World.Preferences));

        MainMenuScene.StartPractice(World);
        game.RunFor(2.5);
        var pvp = PVPManager.instance!;
        // Checked twice, in the value the match manager holds and in the label on the roster's
        // button.
        Assert.Equal(PracticeDifficulty.Veteran, pvp.practiceDifficulty);
        Assert.Equal(PVPManager.DifficultyLabel(PracticeDifficulty.Veteran), pvp.practiceDifficultyButton!.GameObject.Find("Label")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void With_shapes_off_the_next_board_draws_every_colour_in_one_shape_and_the_panel_shows_it()
    {
        Assert.Same(GemArt.Tile(ColorType.RED), World.Scene.Find("SettingsCanvas")!.Find("TilePreview3")!.GetComponent<Image>()!.Sprite);
        Press("TileShapesButton");
        Assert.Equal(SettingsPanel.ShapesOff, Shown("TileShapesButton/Label"));
        Assert.Same(GemArt.PlainTile(ColorType.RED), World.Scene.Find("SettingsCanvas")!.Find("TilePreview3")!.GetComponent<Image>()!.Sprite);
        Assert.False(PlayerSettings.TileShapes(World.Preferences));

        // The board's tiles are made from its templates as it fills.
        var normal = BoardTemplates.TilePrefabs().Single(p => p.type == TileType.NORMAL);
        // Calls the template directly, without a board. The setting is read as the tile is made,
        // so a new tile is needed after the next press.
        var tile = normal.template(World, null).GetComponent<S_Tile_Colored>()!;
        Assert.All(tile.colorSprites, s => Assert.Same(GemArt.PlainTile(s.color), s.sprite));
        Press("TileShapesButton");
        tile = normal.template(World, null).GetComponent<S_Tile_Colored>()!;
        Assert.All(tile.colorSprites, s => Assert.Same(GemArt.Tile(s.color), s.sprite));
        // Were both kinds of art the same sprite, the checks above would pass whatever the setting
        // did.
        Assert.NotSame(GemArt.Tile(ColorType.RED), GemArt.PlainTile(ColorType.RED));
    }
}
