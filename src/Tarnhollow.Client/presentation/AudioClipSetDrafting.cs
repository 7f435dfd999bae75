/*
 * Finds drafting clips by using the enum's number as list index.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Presentation;

public sealed class AudioClipSetDrafting : AudioClipSet
{
    public AudioClip? GetAudioClip(AudioClipSetDraftingEnum clip) => GetAudioClip((int)clip);
}
