/*
 * Numbers are positions in the drafting set's audioClips, so order matters.
 */
namespace Tarnhollow.Client.Presentation;

public enum AudioClipSetDraftingEnum
{
    chooseCharacter = 0,
    heroSelected = 1,
    matchFoundReady = 2,
    prepareYourself = 3,
}
