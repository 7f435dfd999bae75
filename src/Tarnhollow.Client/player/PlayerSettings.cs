using Tarnhollow.Client.Presentation;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

/// <summary>
/// The player's settings as the preferences keep them (music and effects levels, full screen, the tiles' shapes per
/// colour); each is applied as it is written. The practice bot's difficulty is kept by <see cref="Match.PracticeDifficultySetting"/>.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "Music Volume";
    public const string EffectsVolumeKey = "Effects Volume";
    public const string FullScreenKey = "Full Screen";
    public const string TileShapesKey = "Tile Shapes";

    /// <summary>Levels are whole percents, changed in steps of this.</summary>
    public const int VolumeStep = 10;

    public static int MusicVolume(Preferences preferences) => Percent(preferences, MusicVolumeKey);
    public static int EffectsVolume(Preferences preferences) => Percent(preferences, EffectsVolumeKey);
    public static bool FullScreen(Preferences preferences) => preferences.GetInt(FullScreenKey, 0) == 1;

    /// <summary>On unless turned off: each colour's tile has its own shape, so colours are told apart without hue.</summary>
    public static bool TileShapes(Preferences preferences) => preferences.GetInt(TileShapesKey, 1) != 0;

    public static void SetMusicVolume(World world, int percent) => Write(world, MusicVolumeKey, Math.Clamp(percent, 0, 100));
    public static void SetEffectsVolume(World world, int percent) => Write(world, EffectsVolumeKey, Math.Clamp(percent, 0, 100));
    public static void SetFullScreen(World world, bool full) => Write(world, FullScreenKey, full ? 1 : 0);

    /// <summary>Boards made from now on draw their tiles with the colours' own shapes, or all in one shape.</summary>
    public static void SetTileShapes(World world, bool shaped) => Write(world, TileShapesKey, shaped ? 1 : 0);

    /// <summary>Puts the stored levels on the sound channels and asks the host for the stored display mode.</summary>
    public static void Apply(World world)
    {
        Singleton<AudioManager>.Of(world)?.SetPlayerLevels(MusicVolume(world.Preferences) / 100f, EffectsVolume(world.Preferences) / 100f);
        world.Display.FullScreen = FullScreen(world.Preferences);
    }

    static void Write(World world, string key, int value)
    {
        world.Preferences.SetInt(key, value);
        world.Preferences.Save();
        Apply(world);
    }

    // A stored level off the scale is read as the nearest end of it; none is full level.
    static int Percent(Preferences preferences, string key) => Math.Clamp(preferences.GetInt(key, 100), 0, 100);
}
