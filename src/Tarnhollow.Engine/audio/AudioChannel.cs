namespace Tarnhollow.Engine;

/// <summary>
/// One sound channel: a current clip that plays (optionally looping) and any number of one-shots layered over it.
/// Its clip, loop flag and volume stay as last set.
/// </summary>
public sealed class AudioChannel
{
    readonly AudioSystem system;
    // Sized past the one-shots a scene layers at once, so playing one never grows it.
    readonly List<int> oneShots = new(32);
    int mainVoice = -1;
    float volume = 1f;
    float gain = 1f;

    // Made once: a lambda that reads the channel is a new object at every call.
    readonly Predicate<int> ended;

    internal AudioChannel(AudioSystem system, string name)
    {
        this.system = system;
        Name = name;
        ended = v => !system.Backend.IsPlaying(v);
    }

    public string Name { get; }
    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Keeps playing while all other sound is paused.</summary>
    public bool IgnoreGlobalPause { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>
    /// The player's level for the channel (0..1), applied on top of <see cref="Volume"/>: the game may silence and
    /// restore a channel without losing what the player set.
    /// </summary>
    public float Gain
    {
        get => gain;
        set
        {
            gain = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>What the channel plays at: its volume times the player's gain.</summary>
    public float EffectiveVolume => volume * gain;

    void ApplyVolume()
    {
        system.Backend.SetVolume(mainVoice, EffectiveVolume);
        foreach (var v in oneShots) system.Backend.SetVolume(v, EffectiveVolume);
    }

    public bool IsPlaying => system.Backend.IsPlaying(mainVoice);

    internal bool Paused => system.Paused && !IgnoreGlobalPause;

    /// <summary>Starts the current clip from its beginning, replacing what the channel's clip was playing.</summary>
    public void Play()
    {
        system.Backend.Stop(mainVoice);
        mainVoice = Clip == null ? -1 : system.Backend.Play(Clip, EffectiveVolume, Loop);
        if (Paused) system.Backend.SetPaused(mainVoice, true);
    }

    /// <summary>Plays a clip once over whatever the channel is playing.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        oneShots.RemoveAll(ended);
        var voice = system.Backend.Play(clip, EffectiveVolume, false);
        if (voice < 0) return;
        oneShots.Add(voice);
        if (Paused) system.Backend.SetPaused(voice, true);
    }

    /// <summary>Stops the clip and every one-shot of the channel.</summary>
    public void Stop()
    {
        system.Backend.Stop(mainVoice);
        mainVoice = -1;
        foreach (var v in oneShots) system.Backend.Stop(v);
        oneShots.Clear();
    }

    internal void ApplyPause()
    {
        system.Backend.SetPaused(mainVoice, Paused);
        foreach (var v in oneShots) system.Backend.SetPaused(v, Paused);
    }
}
