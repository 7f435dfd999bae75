/*
 * Finds menu clips by using the enum's number as list index.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

public sealed class AudioClipSetUI : AudioClipSet
{
    public AudioClip? GetAudioClip(AudioClipSetUIEnum clip) => GetAudioClip((int)clip);
}
