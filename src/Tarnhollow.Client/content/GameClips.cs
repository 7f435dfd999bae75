/*
 * Groups the game's synthesised sounds into three lazily built lists. The first read of a list's
 * property runs its factory, which synthesises all the clips of that group in one go through Clip;
 * later reads return the same array. The three groups are independent, so reading one leaves the
 * others unbuilt.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The synthesised clips, made once per run and shared.</summary>
public static class GameClips
{
    /// <summary>
    /// Callers find a clip by its position, so a new entry in the middle shifts those after it.
    /// </summary>
    static readonly Lazy<AudioClip?[]> ui = new(() =>
    [
        Clip("menuBGM", ClipSynth.MenuBgm), Clip("menuBack", ClipSynth.MenuBack), Clip("menuDeathmatch", ClipSynth.MenuDeathmatch),
        Clip("menuEnter", ClipSynth.MenuEnter), Clip("menuError", ClipSynth.MenuError), Clip("menuLogin", ClipSynth.MenuLogin),
        Clip("menuStandard", ClipSynth.MenuStandard), Clip("menuLoadingBGM", ClipSynth.MenuLoadingBgm),
    ]);

    static readonly Lazy<AudioClip?[]> gameplay = new(() =>
        [Clip("coinToss", ClipSynth.CoinToss), Clip("gameEndLose", ClipSynth.GameEndLose), Clip("gameEndWin", ClipSynth.GameEndWin)]);

    static readonly Lazy<AudioClip?[]> drafting = new(() =>
    [
        Clip("chooseCharacter", ClipSynth.ChooseCharacter), Clip("heroSelected", ClipSynth.HeroSelected),
        Clip("matchFoundReady", ClipSynth.MatchFoundReady), Clip("prepareYourself", ClipSynth.PrepareYourself),
    ]);

    /// <summary>The menu clips in the order of their enumeration.</summary>
    public static IReadOnlyList<AudioClip?> UI => ui.Value;

    public static IReadOnlyList<AudioClip?> Gameplay => gameplay.Value;

    public static IReadOnlyList<AudioClip?> Drafting => drafting.Value;

    /// <summary>
    /// Runs make at once, so its samples must be generated for ClipSynth.SampleRate.
    /// </summary>
    static AudioClip Clip(string name, Func<short[]> make) => new(name, ClipSynth.SampleRate, make());
}
