namespace Tarnhollow.Engine;

/// <summary>Plays clips on the machine's sound device. Voices are numbered; -1 is a voice that plays nothing.</summary>
public interface IAudioBackend
{
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    void SetPaused(int voice, bool paused);
    bool IsPlaying(int voice);
}
