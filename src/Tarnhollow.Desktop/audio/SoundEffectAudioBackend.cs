using Microsoft.Xna.Framework.Audio;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through MonoGame: one sound effect per clip, one instance per voice, instances reused once
/// their voice has ended (a new one for every clear and hit would allocate). When the machine
/// has no sound device (or sound fails in any other way) it logs one warning and goes silent for good.
/// </summary>
public sealed class SoundEffectAudioBackend : IAudioBackend, IDisposable
{
    readonly GameLog log;
    readonly Dictionary<AudioClip, SoundEffect> effects = [];
    // Voices made for each prepared clip: bombs going off in one clear played 11 of theirs at once, and a long
    // cascade more than 16.
    internal const int PreparedVoices = 32;
    // Room for more voices at once than a match plays, so starting and ending them never grows these.
    const int VoiceRoom = 64;

    readonly Dictionary<AudioClip, Stack<SoundEffectInstance>> spares = [];
    readonly Dictionary<int, (SoundEffectInstance Instance, AudioClip Clip)> voices = new(VoiceRoom);
    readonly List<int> finished = new(VoiceRoom);
    int nextVoice;

    public SoundEffectAudioBackend(GameLog log)
    {
        this.log = log;
        try
        {
            // OpenAL opens its device on the first sound effect; find out now rather than mid-game.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            GrowVoiceLists(probe);
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    // MonoGame's own lists of playing voices grow the first time more play at once than ever before; playing as
    // many as a match could, silently and for no time, grows them now instead.
    static void GrowVoiceLists(SoundEffect effect)
    {
        var instances = new SoundEffectInstance[VoiceRoom];
        try
        {
            for (var i = 0; i < instances.Length; i++)
            {
                instances[i] = effect.CreateInstance();
                instances[i].Volume = 0;
                instances[i].Play();
            }
        }
        catch (InstancePlayLimitException)
        {
            // Fewer voices than that at once: the lists are as long as they will ever get.
        }
        foreach (var instance in instances) instance?.Dispose();
    }

    /// <summary>True once sound has failed: every call then does nothing.</summary>
    public bool IsSilent { get; private set; }

    /// <summary>
    /// Makes the clip's sound effect and voices for it now, so neither its first play nor several at once cost an
    /// upload or an allocation.
    /// </summary>
    public void Prepare(AudioClip clip)
    {
        if (IsSilent || clip.Samples.Length == 0 || effects.ContainsKey(clip)) return;
        try
        {
            var effect = EffectFor(clip);
            var spare = SpareFor(clip);
            for (var i = 0; i < PreparedVoices; i++) spare.Push(effect.CreateInstance());
        }
        catch (InstancePlayLimitException)
        {
            // Out of voices: the clip gets one when it first plays.
        }
        catch (Exception e)
        {
            GoSilent(e);
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (IsSilent || clip.Samples.Length == 0) return -1;
        try
        {
            SweepFinished();
            var instance = spares.TryGetValue(clip, out var spare) && spare.TryPop(out var used) ? used : EffectFor(clip).CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            var voice = nextVoice++;
            voices.Add(voice, (instance, clip));
            return voice;
        }
        catch (InstancePlayLimitException)
        {
            // Too many voices at once: this one is dropped, the others play on.
            return -1;
        }
        catch (Exception e)
        {
            GoSilent(e);
            return -1;
        }
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var played) || IsSilent) return;
        try
        {
            played.Instance.Stop();
            SpareFor(played.Clip).Push(played.Instance);
        }
        catch (Exception e) { GoSilent(e); }
    }

    public void SetVolume(int voice, float volume)
    {
        if (IsSilent || !voices.TryGetValue(voice, out var played)) return;
        try { played.Instance.Volume = Math.Clamp(volume, 0f, 1f); }
        catch (Exception e) { GoSilent(e); }
    }

    public void SetPaused(int voice, bool paused)
    {
        if (IsSilent || !voices.TryGetValue(voice, out var played)) return;
        var instance = played.Instance;
        try
        {
            if (paused && instance.State == SoundState.Playing) instance.Pause();
            else if (!paused && instance.State == SoundState.Paused) instance.Resume();
        }
        catch (Exception e) { GoSilent(e); }
    }

    public bool IsPlaying(int voice) => voices.TryGetValue(voice, out var played) && !IsSilent && played.Instance.State != SoundState.Stopped;

    Stack<SoundEffectInstance> SpareFor(AudioClip clip)
    {
        if (!spares.TryGetValue(clip, out var spare)) spares.Add(clip, spare = new Stack<SoundEffectInstance>(PreparedVoices));
        return spare;
    }

    SoundEffect EffectFor(AudioClip clip)
    {
        if (effects.TryGetValue(clip, out var effect)) return effect;
        var bytes = new byte[clip.Samples.Length * 2];
        for (var i = 0; i < clip.Samples.Length; i++)
        {
            var s = clip.Samples[i];
            bytes[i * 2] = (byte)s;
            bytes[i * 2 + 1] = (byte)(s >> 8);
        }
        effect = new SoundEffect(bytes, clip.SampleRate, AudioChannels.Mono);
        effects.Add(clip, effect);
        return effect;
    }

    // Voices that ended by themselves are let go when new ones start; their numbers are never reused.
    void SweepFinished()
    {
        finished.Clear();
        foreach (var (voice, played) in voices)
            if (played.Instance.State == SoundState.Stopped) finished.Add(voice);
        foreach (var voice in finished) Stop(voice);
    }

    void GoSilent(Exception e)
    {
        if (IsSilent) return;
        IsSilent = true;
        log.Warning(e is NoAudioHardwareException
            ? "No sound device: the game runs silent"
            : $"Sound failed ({e.GetType().Name}: {e.Message}): the game runs silent");
        DisposeAll();
    }

    void DisposeAll()
    {
        foreach (var played in voices.Values) Dispose(played.Instance);
        voices.Clear();
        foreach (var spare in spares.Values)
            foreach (var instance in spare) Dispose(instance);
        spares.Clear();
        foreach (var effect in effects.Values)
        {
            try { effect.Dispose(); }
            catch (Exception) { /* the device is already gone */ }
        }
        effects.Clear();
    }

    static void Dispose(SoundEffectInstance instance)
    {
        try { instance.Dispose(); }
        catch (Exception) { /* the device is already gone */ }
    }

    public void Dispose() => DisposeAll();
}
