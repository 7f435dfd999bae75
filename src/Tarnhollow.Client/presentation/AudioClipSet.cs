using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

/// <summary>An ordered list of clips set in the scene, addressed by index.</summary>
public class AudioClipSet : Component
{
    public List<AudioClip?> audioClips = [];

    public AudioClip? GetAudioClip(int index)
    {
        if (index >= 0 && index < audioClips.Count) return audioClips[index];
        // The missing space before "at" is the message as it has always been written.
        World.Log.Error("Audio clip missing in " + GetType().Name + "at index " + index);
        return null;
    }
}
