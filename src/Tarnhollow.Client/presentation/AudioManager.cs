/*
 * Plays the game's sounds by turning a category into one of four channels and, in the enum
 * overloads, a named clip into an AudioClip from one of three sets. Those overloads then hand over
 * to the matching AudioClip overload, where a missing clip is dealt with. Playing, stopping and
 * volume calls return the channel they used, so a caller can go on adjusting it. Player levels
 * arrive separately, from PlayerSettings, when the manager wakes and after each settings write.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>
/// The one sound player: four channels, one per category, and the three clip sets. The first manager to wake
/// survives every scene load; later copies destroy themselves.
/// </summary>
public sealed class AudioManager : Component
{
    public static AudioManager? instance => Singleton<AudioManager>.instance;

    /// <summary>
    /// The channels must be assigned before Awake runs: it uses the UI channel directly, and
    /// SetPlayerLevels writes to all four without a null check.
    /// </summary>
    public AudioChannel audSourceSFXPriority = null!;
    public AudioChannel audSourceSFXUI = null!;
    public AudioChannel audSourceSFXGameplay = null!;
    public AudioChannel audSourceBGM = null!;

    public AudioClipSetUI audioClipSetUI = null!;
    public AudioClipSetGameplay audioClipSetGameplay = null!;
    public AudioClipSetDrafting audioClipSetDrafting = null!;

    protected override void Awake()
    {
        if (instance == null)
        {
            World.Log.Debug("singleton!");
            // The claim comes before Apply, which finds the manager through the singleton and
            // skips the sound levels if there is none.
            Singleton<AudioManager>.Claim(this, keepAcrossScenes: true);
            // Lets menu sounds play on while PauseAll holds the other channels.
            audSourceSFXUI.IgnoreGlobalPause = true;
            Player.PlayerSettings.Apply(World);
        }
        else
        {
            World.Log.Debug("Destroy");
            // Removes the whole game object, with whatever else sits on it, and leaves the
            // surviving manager's levels untouched.
            World.Destroy(GameObject);
        }
    }

    public AudioChannel GetAudioSource(AudioCategory category) => category switch
    {
        AudioCategory.SFXPriority => audSourceSFXPriority,
        AudioCategory.SFXUI => audSourceSFXUI,
        AudioCategory.BGM => audSourceBGM,
        _ => audSourceSFXGameplay,
    };

    /// <summary>
    /// Leaves the channel's Clip and Loop unassigned, unlike the two methods below. A null clip
    /// plays nothing, but the channel is still returned.
    /// </summary>
    public AudioChannel PlaySoundOneShot(AudioClip? audioClip, AudioCategory category)
    {
        var channel = GetAudioSource(category);
        if (audioClip != null) channel.PlayOneShot(audioClip);
        return channel;
    }

    // A missing clip leaves the channel as it was: there is nothing to play in its place.
    public AudioChannel PlaySoundNormal(AudioClip? audioClip, AudioCategory category)
    {
        var channel = GetAudioSource(category);
        if (audioClip == null) return channel;
        channel.Clip = audioClip;
        channel.Play();
        return channel;
    }

    public AudioChannel PlaySoundLooping(AudioClip? audioClip, AudioCategory category)
    {
        var channel = GetAudioSource(category);
        // Returns before anything is changed, so music already on the channel carries on when the
        // new clip is missing.
        if (audioClip == null) return channel;
        channel.Clip = audioClip;
        channel.Loop = true;
        channel.Play();
        return channel;
    }

    /// <summary>
    /// The set and the category are independent: a UI clip can be sent to any channel.
    /// </summary>
    public AudioChannel PlaySoundOneShot(AudioClipSetUIEnum clip, AudioCategory category) => PlaySoundOneShot(audioClipSetUI.GetAudioClip(clip), category);
    public AudioChannel PlaySoundOneShot(AudioClipSetGameplayEnum clip, AudioCategory category) => PlaySoundOneShot(audioClipSetGameplay.GetAudioClip(clip), category);
    public AudioChannel PlaySoundOneShot(AudioClipSetDraftingEnum clip, AudioCategory category) => PlaySoundOneShot(audioClipSetDrafting.GetAudioClip(clip), category);

    public AudioChannel PlaySoundNormal(AudioClipSetUIEnum clip, AudioCategory category) => PlaySoundNormal(audioClipSetUI.GetAudioClip(clip), category);
    public AudioChannel PlaySoundNormal(AudioClipSetGameplayEnum clip, AudioCategory category) => PlaySoundNormal(audioClipSetGameplay.GetAudioClip(clip), category);
    public AudioChannel PlaySoundNormal(AudioClipSetDraftingEnum clip, AudioCategory category) => PlaySoundNormal(audioClipSetDrafting.GetAudioClip(clip), category);

    public AudioChannel PlaySoundLooping(AudioClipSetUIEnum clip, AudioCategory category) => PlaySoundLooping(audioClipSetUI.GetAudioClip(clip), category);
    public AudioChannel PlaySoundLooping(AudioClipSetGameplayEnum clip, AudioCategory category) => PlaySoundLooping(audioClipSetGameplay.GetAudioClip(clip), category);
    public AudioChannel PlaySoundLooping(AudioClipSetDraftingEnum clip, AudioCategory category) => PlaySoundLooping(audioClipSetDrafting.GetAudioClip(clip), category);

    /// <summary>
    /// Stops whatever the category's channel is playing, music included when given BGM.
    /// </summary>
    public AudioChannel StopEffectSound(AudioCategory category)
    {
        var channel = GetAudioSource(category);
        channel.Stop();
        return channel;
    }

    public AudioChannel SetVolume(AudioCategory category, float volume)
    {
        var channel = GetAudioSource(category);
        channel.Volume = volume;
        return channel;
    }

    /// <summary>
    /// The player's levels: <paramref name="music"/> for the music channel, <paramref name="effects"/> for the three
    /// others. They scale what the game sets with <see cref="SetVolume"/>, which keeps its meaning.
    /// </summary>
    public void SetPlayerLevels(float music, float effects)
    {
        // Stored percents arrive divided by 100: music 70 and effects 40 give 0.7 here and 0.4 on
        // the other three. Only Gain is written, so volumes set by the game survive a settings
        // change.
        audSourceBGM.Gain = music;
        audSourceSFXPriority.Gain = effects;
        audSourceSFXUI.Gain = effects;
        audSourceSFXGameplay.Gain = effects;
    }

    /// <summary>Pauses all sound but the UI channel's.</summary>
    public void PauseAll() => World.Audio.Paused = true;

    /// <summary>
    /// Pausing is a flag, not a count: one call here undoes any number of PauseAll calls.
    /// </summary>
    public void UnPauseAll() => World.Audio.Paused = false;
}
