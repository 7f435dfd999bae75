/*
 * Numbers are positions in the UI set's audioClips, so renumbering changes sounds.
 */
namespace Tarnhollow.Client.Presentation;

public enum AudioClipSetUIEnum
{
    menuBGM = 0,
    menuBack = 1,
    menuDeathmatch = 2,
    menuEnter = 3,
    menuError = 4,
    menuLogin = 5,
    menuStandard = 6,
    menuLoadingBGM = 7,
}
