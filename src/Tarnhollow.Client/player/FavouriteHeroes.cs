using Tarnhollow.Engine;

namespace Tarnhollow.Client.Player;

/// <summary>
/// The heroes the player starred in the collection, kept in the preferences under "Favourite Heroes" as their
/// constant names joined by commas, front of the grid first, so the stars and their order outlast the cards.
/// </summary>
public static class FavouriteHeroes
{
    public const string Key = "Favourite Heroes";

    public static List<string> Read(Preferences preferences) =>
        [.. preferences.GetString(Key).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Distinct()];

    /// <summary>
    /// Stores the favourites among <paramref name="shown"/> (constant names in grid order, each with its star), and
    /// keeps those stored for heroes not shown now, after them.
    /// </summary>
    public static void Write(Preferences preferences, IReadOnlyList<(string Name, bool Favourite)> shown)
    {
        var names = shown.Where(h => h.Favourite).Select(h => h.Name)
            .Concat(Read(preferences).Where(stored => !shown.Any(h => h.Name == stored)))
            .Distinct();
        preferences.SetString(Key, string.Join(',', names));
        preferences.Save();
    }
}
