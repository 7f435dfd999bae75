/*
 * Checks how audio channels start, restart, pause and scale their voices, by reading the voices
 * that an in-memory backend records. The constructor builds a world on that backend, with an
 * effects channel and a looping music channel that ignores the global pause. The tests play clips,
 * let world time run and then index device.Voices, which lists the voices in the order they were
 * started.
 */
namespace Tarnhollow.Engine.Tests;

public sealed class AudioChannelTests : IDisposable
{
    readonly World world;
    readonly MemoryAudioBackend device;
    readonly AudioChannel effects;
    readonly AudioChannel music;
    readonly AudioClip chime = Clip("Chime", 0.5f);
    readonly AudioClip thud = Clip("Thud", 0.25f);

    public AudioChannelTests()
    {
        // The device is built before the world, so it gets the clock through a lambda that looks
        // up world when called; the field must be set before the device first asks for the time.
        device = new MemoryAudioBackend(() => world!.Clock.RealTime);
        world = new World(audio: device);
        effects = world.Audio.CreateChannel("Effects");
        music = world.Audio.CreateChannel("Music");
        music.IgnoreGlobalPause = true;
        music.Loop = true;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The array length sets how long a clip lasts: 0.5 s at 8000 samples a second is 4000 samples.
    /// </summary>
    static AudioClip Clip(string name, float seconds) => new(name, 8000, new short[(int)(8000 * seconds)]);

    bool Playing(int voice) => device.IsPlaying(voice);

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_length()
    {
        effects.PlayOneShot(chime);
        effects.PlayOneShot(thud);

        Assert.Equal([chime, thud], device.Voices.Select(v => v.Clip));
        Assert.True(Playing(0) && Playing(1));
        // After 0.3 s the 0.25 s thud is over and the 0.5 s chime is not; at 0.6 s both are.
        world.RunFor(0.3);
        Assert.True(Playing(0));
        Assert.False(Playing(1));
        world.RunFor(0.3);
        Assert.False(Playing(0));
    }

    [Fact]
    public void Playing_again_restarts_the_channel_with_its_new_clip()
    {
        music.Clip = chime;
        music.Play();
        music.Clip = thud;
        music.Play();

        Assert.True(device.Voices[0].Stopped);
        Assert.Equal(thud, device.Voices[1].Clip);
        Assert.True(device.Voices[1].Loop);
        Assert.True(Playing(1));
        Assert.True(music.IsPlaying);
        // Two seconds is eight lengths of the thud, so it is the loop that keeps the channel
        // playing until Stop.
        world.RunFor(2);
        Assert.True(music.IsPlaying);
        music.Stop();
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void The_global_pause_pauses_every_voice_but_those_of_a_channel_that_ignores_it()
    {
        music.Clip = chime;
        music.Play();
        effects.Clip = thud;
        effects.Play();
        effects.PlayOneShot(chime);

        world.Audio.Paused = true;
        effects.PlayOneShot(thud);
        music.PlayOneShot(thud);

        // In start order: music chime, effects thud, effects chime, then the two thuds started
        // during the pause. A voice started while paused begins paused unless its channel ignores
        // the pause.
        Assert.Equal([false, true, true, true, false], device.Voices.Select(v => v.Paused));
        world.Audio.Paused = false;
        Assert.All(device.Voices, v => Assert.False(v.Paused));
    }

    [Fact]
    public void Volume_applies_to_the_voices_playing_and_to_those_started_after()
    {
        effects.Clip = chime;
        effects.Play();
        effects.PlayOneShot(thud);
        music.Clip = chime;
        music.Play();

        effects.Volume = 0.4f;
        effects.PlayOneShot(chime);

        Assert.Equal([0.4f, 0.4f, 1f, 0.4f], device.Voices.Select(v => v.Volume));
        // Volume is capped at 1, and the playing voices get the capped value.
        effects.Volume = 3f;
        Assert.Equal(1f, effects.Volume);
        Assert.Equal([1f, 1f, 1f, 1f], device.Voices.Select(v => v.Volume));
    }

    [Fact]
    public void The_players_gain_scales_what_plays_now_and_later_while_the_volume_keeps_its_own_value()
    {
        music.Clip = chime;
        music.Play();
        music.Volume = 0.5f;
        music.Gain = 0.4f;
        // A voice sounds at volume times gain, 0.5 * 0.4 = 0.2, compared to 4 places because it is
        // a float product.
        Assert.Equal(0.2f, device.Voices[0].Volume, 4);
        Assert.Equal(0.5f, music.Volume);

        effects.Gain = 0.25f;
        effects.PlayOneShot(thud);
        Assert.Equal(0.25f, device.Voices[1].Volume, 4);

        // Silenced and restored by the game: back to the player's level, not to full.
        music.Volume = 0f;
        Assert.Equal(0f, device.Voices[0].Volume);
        music.Volume = 1f;
        Assert.Equal(0.4f, device.Voices[0].Volume, 4);

        music.Gain = 3f;
        Assert.Equal(1f, music.Gain);
    }
}
