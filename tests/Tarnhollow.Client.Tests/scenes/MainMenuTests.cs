/*
 * Covers the main menu as it stands without a connection: practice starts a match, the online
 * modes refuse, music loops and Escape quits. OpenMenu loads the scene and runs two frames before
 * a test looks at it. Presses go through screen positions, and their outcome is read from the
 * active scene, the profile's mode flags and the voices recorded by the audio.
 */
using System.Numerics;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Scenes;

public class MainMenuTests
{
    static TestWorld OpenMenu()
    {
        var game = new TestWorld();
        game.World.Scene.Load(MainMenuScene.Name);
        game.Frames(2);
        return game;
    }

    static Button ButtonNamed(TestWorld game, string name) => game.World.Scene.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void Practice_clears_the_draft_sets_practice_and_opens_a_playable_battle_screen()
    {
        using var game = OpenMenu();
        var profile = PlayerStaticData.instance!;
        // Both flags start opposite to what practice needs, so the press has to change each of
        // them.
        profile.isDraftMode = true;
        profile.isPracticeMode = false;
        // The flags are read as the battle screen is built.
        (bool practice, bool draft)? atLoad = null;
        // Registers a builder under the battle screen's name that notes the flags and then calls
        // the real one. Checking them after the load would not show whether they were set in time.
        game.World.Scene.Register(BattleScreenScene.Name, w =>
        {
            atLoad = (PlayerStaticData.instance!.isPracticeMode, PlayerStaticData.instance.isDraftMode);
            BattleScreenScene.Build(w);
        });

        game.Click(MainMenuScene.PracticeButton);

        Assert.Equal((true, false), atLoad);
        Assert.Equal(BattleScreenScene.Name, game.World.Scene.ActiveSceneName);
        // The looping music is also among the voices, so the last one that does not loop is the
        // click's sound.
        Assert.Equal("menuEnter", game.Audio.Voices.Last(v => !v.Loop).Clip.Name);
        game.RunFor(1.5);
        Assert.True(PVPManager.instance!.practiceMode);
        Assert.True(PVPManager.instance.draftCanvas!.ActiveSelf);
        Assert.Equal(PVPManager.RosterInstruction, PVPManager.instance.instructionText!.Value);
    }

    [Theory]
    [InlineData("QuickPlayButton", 360, 440)]
    [InlineData("StandardButton", 360, 560)]
    [InlineData("DeathmatchButton", 360, 680)]
    [InlineData("CreatePrivateButton", 238, 800)]
    [InlineData("JoinPrivateButton", 482, 800)]
    public void The_online_modes_are_shown_but_disabled_and_answer_a_press_with_the_error_sound(string name, float x, float y)
    {
        using var game = OpenMenu();
        var button = ButtonNamed(game, name);
        Assert.True(button.GameObject.ActiveInHierarchy);
        Assert.False(button.Interactable);
        // Ties each name in the cases to the menu's own list, which the practice test below relies
        // on.
        Assert.Contains(name, MainMenuScene.OnlineModeButtons);

        // Clicks fixed screen coordinates rather than the button found by name, so a button moved
        // away from its place fails here as well.
        game.Click(new Vector2(x, y));

        // A disabled button still takes the press: it answers with a sound but leaves the scene
        // and the practice flag alone.
        Assert.Equal("menuError", game.Audio.Voices.Last().Clip.Name);
        Assert.Equal(MainMenuScene.Name, game.World.Scene.ActiveSceneName);
        Assert.False(PlayerStaticData.instance!.isPracticeMode);
    }

    [Fact]
    public void Practice_is_the_one_mode_open_without_a_connection()
    {
        using var game = OpenMenu();
        Assert.True(ButtonNamed(game, MainMenuScene.PracticeButtonName).Interactable);
        Assert.All(MainMenuScene.OnlineModeButtons, n => Assert.False(ButtonNamed(game, n).Interactable));
    }

    [Fact]
    public void The_menu_music_loops_on_the_music_channel()
    {
        using var game = OpenMenu();
        // Opening the menu must start exactly one voice; a stray sound effect would fail this too.
        var music = Assert.Single(game.Audio.Voices);
        Assert.Equal("menuBGM", music.Clip.Name);
        Assert.True(music.Loop);
        Assert.Equal("menuBGM", AudioManager.instance!.audSourceBGM.Clip!.Name);
    }

    [Fact]
    public void Escape_quits_from_the_menu_by_itself()
    {
        using var game = OpenMenu();
        // The profile quits on Escape too; with it switched off the menu's own quit object is what is tested.
        PlayerStaticData.instance!.GameObject.SetActive(false);
        // Runs a frame without the key first, to show that switching the profile off does not
        // itself ask to quit.
        game.Frames(1);
        Assert.False(game.World.QuitRequested);

        game.World.Keys.Tap(Key.Escape);
        game.Frames(1);

        Assert.True(game.World.QuitRequested);
    }
}
