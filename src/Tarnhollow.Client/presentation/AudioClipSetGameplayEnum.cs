/*
 * Numbers are positions in the gameplay set's audioClips, so order matters.
 */
namespace Tarnhollow.Client.Presentation;

public enum AudioClipSetGameplayEnum
{
    coinToss = 0,
    gameEndLose = 1,
    gameEndWin = 2,
}
