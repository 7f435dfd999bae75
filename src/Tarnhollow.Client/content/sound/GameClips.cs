/*
 * Holds the game's audio clips in five groups, each built as a whole when its property is first
 * read. The Lazy fields then hand out the same clip objects for the rest of the run, and their
 * default mode lets only one thread run a factory. Clip calls a ClipSynth method at once and wraps
 * the samples at ClipSynth's rate, so the first read of a group pays for synthesising all of it.
 */
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Content;

/// <summary>The synthesised clips, made once per run and shared.</summary>
public static class GameClips
{
    /// <summary>
    /// Position is the key here: moving or inserting a clip changes the index of those after it,
    /// and the enumeration has to follow.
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

    /// <summary>
    /// Step n lands at index n - 1, so combo step 1 is comboCounterSound[0].
    /// </summary>
    static readonly Lazy<BoardClips> board = new(() => new BoardClips(
        Clip("swapTile", ClipSynth.TileSwap), Clip("clearTile", ClipSynth.TileClear), Clip("bombTileClear", ClipSynth.BombClear),
        Clip("lightningTile", ClipSynth.LightningHop), Clip("lightningTileClear", ClipSynth.LightningEnd),
        [.. Enumerable.Range(1, 8).Select(step => Clip($"comboCounter{step}", () => ClipSynth.ComboStep(step)))]));

    /// <summary>The board's own sounds; the combo counter has one per step, 1 to 8.</summary>
    public sealed record BoardClips(AudioClip swapTile, AudioClip clearTile, AudioClip bombTileClear, AudioClip lightningTile,
        AudioClip lightningTileClear, AudioClip[] comboCounterSound);

    public static BoardClips Board => board.Value;

    /// <summary>
    /// Arguments reach SkillClips by position and share one type, so swapping two still compiles
    /// but plays the wrong sound; keep to the record's order.
    /// </summary>
    static readonly Lazy<SkillClips> skills = new(() => new SkillClips(
        Clip("skillReady", ClipSynth.SkillReady), Clip("healSkill", ClipSynth.HealSkill), Clip("riposteSkill", ClipSynth.RiposteSkill),
        Clip("barrierSkill", ClipSynth.BarrierSkill), Clip("trapSkill", ClipSynth.TrapSkill), Clip("smokeSkill", ClipSynth.SmokeSkill),
        Clip("silenceSkill", ClipSynth.SilenceSkill), Clip("disruptSkill", ClipSynth.DisruptSkill),
        Clip("colorChangeSkill", ClipSynth.ColorChangeSkill), Clip("disco", ClipSynth.Disco)));

    /// <summary>The sounds of the heroes' skills.</summary>
    public sealed record SkillClips(AudioClip skillReady, AudioClip heal, AudioClip riposte, AudioClip barrier, AudioClip trap,
        AudioClip smoke, AudioClip silence, AudioClip disrupt, AudioClip colorChange, AudioClip disco);

    public static SkillClips Skills => skills.Value;

    /// <summary>The menu clips in the order of their enumeration.</summary>
    public static IReadOnlyList<AudioClip?> UI => ui.Value;

    public static IReadOnlyList<AudioClip?> Gameplay => gameplay.Value;

    public static IReadOnlyList<AudioClip?> Drafting => drafting.Value;

    static AudioClip Clip(string name, Func<short[]> make) => new(name, ClipSynth.SampleRate, make());
}
