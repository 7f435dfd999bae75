namespace Tarnhollow.Engine;

/// <summary>
/// A sound device that plays nothing and remembers what it was asked to play: for headless runs and tests.
/// A voice counts as playing until it is stopped (looping) or its clip's length has passed on the world's clock.
/// </summary>
public sealed class MemoryAudioBackend(Func<double> realTime) : IAudioBackend
{
    readonly List<Voice> voices = [];

    public sealed record Voice(AudioClip Clip, bool Loop, double StartedAt)
    {
        public float Volume { get; set; }
        public bool Stopped { get; set; }
        public bool Paused { get; set; }
    }

    /// <summary>Every voice started, in order.</summary>
    public IReadOnlyList<Voice> Voices => voices;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        voices.Add(new Voice(clip, loop, realTime()) { Volume = volume });
        return voices.Count - 1;
    }

    public void Stop(int voice) { if (Valid(voice)) voices[voice].Stopped = true; }
    public void SetVolume(int voice, float volume) { if (Valid(voice)) voices[voice].Volume = volume; }
    public void SetPaused(int voice, bool paused) { if (Valid(voice)) voices[voice].Paused = paused; }

    public bool IsPlaying(int voice) =>
        Valid(voice) && !voices[voice].Stopped && (voices[voice].Loop || realTime() < voices[voice].StartedAt + voices[voice].Clip.Length);

    bool Valid(int voice) => voice >= 0 && voice < voices.Count;
}
