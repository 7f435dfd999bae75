/*
 * Checks the audio manager against the test world's recorded voices, which show each started sound
 * with its clip name and its loop, pause, stop and volume state. The constructor adds one manager
 * to a fresh world, and xUnit builds a new instance of the class for each test, so no voices carry
 * over. The tests follow a sound from its category to its channel and on to the voice, then cover
 * missing clips, pausing and the lookup from enum member to clip.
 */
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Presentation;

public class AudioManagerTests : IDisposable
{
    readonly TestWorld game = new();
    /// <summary>
    /// The first manager in the world, which later ones must give way to.
    /// </summary>
    readonly AudioManager manager;

    public AudioManagerTests()
    {
        manager = PresentationTemplates.AddAudioManager(game.World);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Zeroed samples are enough, because the tests tell voices apart by clip name and never by
    /// sound.
    /// </summary>
    static AudioClip Clip(string name) => new(name, 22050, new short[22050]);

    [Fact]
    public void A_second_manager_in_a_later_scene_destroys_itself_and_the_first_stays()
    {
        // Both scenes try to add a manager of their own, so two duplicates arise on top of the one
        // from the constructor. That accounts for one "singleton!" and two "Destroy" entries in
        // the log.
        game.World.Scene.Register("a", w => PresentationTemplates.AddAudioManager(w));
        game.World.Scene.Register("b", w => PresentationTemplates.AddAudioManager(w));
        game.World.Scene.Load("a");
        game.World.Scene.Load("b");
        game.Frames(1);

        Assert.Same(manager, AudioManager.instance);
        var managers = new List<AudioManager>();
        game.World.Scene.FindAll(managers);
        Assert.Single(managers);
        // Bookkeeping, not news: below the information level, so the console stays meaningful.
        Assert.Equal([(LogLevel.Debug, "singleton!"), (LogLevel.Debug, "Destroy"), (LogLevel.Debug, "Destroy")],
            game.Log.Where(l => l.Text is "singleton!" or "Destroy"));
    }

    [Fact]
    public void One_shots_overlap_and_normal_plays_replace_each_other()
    {
        var channel = manager.PlaySoundOneShot(Clip("a"), AudioCategory.SFXGameplay);
        manager.PlaySoundOneShot(Clip("b"), AudioCategory.SFXGameplay);
        // Both one-shots share a channel, so two playing voices show that the second did not cut
        // off the first.
        Assert.Equal(2, Enumerable.Range(0, game.Audio.Voices.Count).Count(game.Audio.IsPlaying));

        manager.PlaySoundNormal(Clip("c"), AudioCategory.BGM);
        manager.PlaySoundNormal(Clip("d"), AudioCategory.BGM);
        // The replaced voice stays in the list marked as stopped, which is why it can still be
        // found by name.
        Assert.True(game.Audio.Voices.Single(v => v.Clip.Name == "c").Stopped);
        Assert.False(game.Audio.Voices.Single(v => v.Clip.Name == "d").Stopped);
        Assert.Equal("d", manager.audSourceBGM.Clip!.Name);
        // The play methods return the channel they used, so a caller can go on to adjust it.
        Assert.Same(manager.audSourceSFXGameplay, channel);
    }

    [Fact]
    public void Looping_play_sets_the_channel_to_loop()
    {
        manager.PlaySoundLooping(AudioClipSetUIEnum.menuBGM, AudioCategory.BGM);
        Assert.True(manager.audSourceBGM.Loop);
        Assert.True(game.Audio.Voices.Single().Loop);
        Assert.Equal("menuBGM", game.Audio.Voices.Single().Clip.Name);
    }

    /// <summary>
    /// 7 and -1 are not defined categories, but a cast lets them through; they must fall back to
    /// the gameplay channel rather than throw.
    /// </summary>
    [Theory]
    [InlineData(0, "SFXPriority")]
    [InlineData(1, "SFXUI")]
    [InlineData(2, "SFXGameplay")]
    [InlineData(3, "BGM")]
    [InlineData(7, "SFXGameplay")]
    [InlineData(-1, "SFXGameplay")]
    public void Categories_choose_their_channel(int category, string channel) =>
        Assert.Equal(channel, manager.GetAudioSource((AudioCategory)category).Name);

    [Fact]
    public void A_missing_clip_logs_its_exact_text_and_plays_nothing()
    {
        // The UI set has eight clips, so index 7 is the last and removing it shifts no other clip.
        // The lookup for menuLoadingBGM then runs past the end.
        manager.audioClipSetUI.audioClips.RemoveAt(7);
        var channel = manager.PlaySoundLooping(AudioClipSetUIEnum.menuLoadingBGM, AudioCategory.BGM);

        // The text has no space before "at", and the check matches it exactly as logged.
        Assert.Contains((LogLevel.Error, "Audio clip missing in AudioClipSetUIat index 7"), game.Log);
        Assert.Empty(game.Audio.Voices);
        // The channel is still returned, but with no clip assigned, so callers get a usable object
        // even when nothing plays.
        Assert.Null(channel.Clip);
        Assert.Null(manager.audioClipSetGameplay.GetAudioClip(-1));
        Assert.Contains((LogLevel.Error, "Audio clip missing in AudioClipSetGameplayat index -1"), game.Log);
    }

    [Fact]
    public void Pausing_all_sound_spares_the_interface_channel()
    {
        manager.PlaySoundLooping(Clip("music"), AudioCategory.BGM);
        manager.PlaySoundOneShot(Clip("click"), AudioCategory.SFXUI);
        manager.PauseAll();
        // Started after the pause, this sound must begin paused, so the pause is a lasting state
        // of the channel and not a single action on current voices. The expected order is music,
        // click, late.
        manager.PlaySoundOneShot(Clip("late"), AudioCategory.SFXGameplay);

        Assert.Equal([true, false, true], game.Audio.Voices.Select(v => v.Paused));
        manager.UnPauseAll();
        Assert.All(game.Audio.Voices, v => Assert.False(v.Paused));
    }

    [Fact]
    public void Volume_and_stop_act_on_the_category_channel()
    {
        manager.PlaySoundLooping(Clip("music"), AudioCategory.BGM);
        manager.SetVolume(AudioCategory.BGM, 0f);
        // The volume is set after playback began, so the change must reach the running voice and
        // not only later ones.
        Assert.Equal(0f, game.Audio.Voices[0].Volume);
        manager.StopEffectSound(AudioCategory.BGM);
        Assert.False(manager.audSourceBGM.IsPlaying);
    }

    /// <summary>
    /// Pairs each enum with its member count, so adding a member without updating this table fails
    /// the test.
    /// </summary>
    public static TheoryData<Type, int> EveryClipSetMember() => new()
    {
        { typeof(AudioClipSetUIEnum), 8 }, { typeof(AudioClipSetGameplayEnum), 3 }, { typeof(AudioClipSetDraftingEnum), 4 },
    };

    [Theory]
    [MemberData(nameof(EveryClipSetMember))]
    public void Every_clip_set_member_finds_its_own_clip(Type enumeration, int members)
    {
        var values = Enum.GetValues(enumeration);
        Assert.Equal(members, values.Length);
        foreach (var value in values)
        {
            // The type of the boxed enum value picks the set; the drafting enum is the one left
            // for the default arm.
            AudioClipSet set = value switch
            {
                AudioClipSetUIEnum => manager.audioClipSetUI,
                AudioClipSetGameplayEnum => manager.audioClipSetGameplay,
                _ => manager.audioClipSetDrafting,
            };
            // The member's number is the index into its set, so the order of clips must follow the
            // order of the enum. The name check below catches a swapped pair.
            var clip = set.GetAudioClip((int)value);
            Assert.Equal(value.ToString(), clip!.Name);
            Assert.NotEmpty(clip.Samples);
        }
    }
}
