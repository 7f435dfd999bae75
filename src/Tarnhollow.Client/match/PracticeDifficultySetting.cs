using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>The practice difficulty as the preferences keep it: by name, the Rookie when none or an unknown one is stored.</summary>
public static class PracticeDifficultySetting
{
    public const string Key = "Practice Difficulty";

    public static readonly PracticeDifficulty[] All = [PracticeDifficulty.Rookie, PracticeDifficulty.Veteran, PracticeDifficulty.Champion];

    public static PracticeDifficulty Read(Preferences preferences) =>
        TryParse(preferences.GetString(Key), out var difficulty) ? difficulty : PracticeDifficulty.Rookie;

    public static void Write(Preferences preferences, PracticeDifficulty difficulty)
    {
        preferences.SetString(Key, difficulty.ToString());
        preferences.Save();
    }

    /// <summary>A name as shown ("Veteran"), in any case.</summary>
    public static bool TryParse(string name, out PracticeDifficulty difficulty)
    {
        foreach (var d in All)
        {
            if (!string.Equals(d.ToString(), name.Trim(), StringComparison.OrdinalIgnoreCase)) continue;
            difficulty = d;
            return true;
        }
        difficulty = PracticeDifficulty.Rookie;
        return false;
    }

    /// <summary>The next one, round from the Champion to the Rookie.</summary>
    public static PracticeDifficulty Next(PracticeDifficulty difficulty) => All[((int)difficulty + 1) % All.Length];
}
