/*
 * Finds gameplay clips by using the enum's number as list index.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

public sealed class AudioClipSetGameplay : AudioClipSet
{
    public AudioClip? GetAudioClip(AudioClipSetGameplayEnum clip) => GetAudioClip((int)clip);
}
