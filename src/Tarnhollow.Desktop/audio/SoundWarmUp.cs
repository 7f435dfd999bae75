using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Audio;

/// <summary>
/// Prepares the clips a scene will play when it loads: those of its clip sets and, with a board, the board's and
/// the skills' sounds. A sound first heard mid-match (a skill, a lightning chain) then costs nothing.
/// </summary>
static class SoundWarmUp
{
    public static void Prepare(SceneTree scene, SoundEffectAudioBackend sound)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Prepare(roots[i], sound);
    }

    // By index: the scene's lists are read-only views whose enumerators would be boxed.
    static void Prepare(GameObject o, SoundEffectAudioBackend sound)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case AudioClipSet set:
                    foreach (var clip in set.audioClips)
                        if (clip != null) sound.Prepare(clip);
                    break;
                case C_Grid:
                    PrepareBattle(sound);
                    break;
                default:
                    break;
            }
        }
        var children = o.Children;
        for (var i = 0; i < children.Count; i++) Prepare(children[i], sound);
    }

    static void PrepareBattle(SoundEffectAudioBackend sound)
    {
        var board = GameClips.Board;
        AudioClip[] clips = [board.swapTile, board.clearTile, board.bombTileClear, board.lightningTile, board.lightningTileClear];
        foreach (var clip in clips) sound.Prepare(clip);
        foreach (var clip in board.comboCounterSound) sound.Prepare(clip);
        var skills = GameClips.Skills;
        clips = [skills.skillReady, skills.heal, skills.riposte, skills.barrier, skills.trap, skills.smoke, skills.silence, skills.disrupt,
            skills.colorChange, skills.disco];
        foreach (var clip in clips) sound.Prepare(clip);
    }
}
