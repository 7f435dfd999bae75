using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

/// <summary>The bot's team in practice: five heroes drawn from the catalogue, retired ones never, repeats allowed.</summary>
public static class PracticeOpponent
{
    public const int FirstHeroId = 1;
    public const int LastHeroId = 12;
    public const int TeamSize = 5;

    /// <summary>The catalogue keeps a retired hero's line number but marks the line with this.</summary>
    public const string RetiredMark = "---";

    public const string Name = "Enemy AI";

    public static bool IsRetired(string line) => line.Contains(RetiredMark, StringComparison.Ordinal);

    /// <summary>A hero the bot may field: its line exists, holds something and is not retired.</summary>
    public static bool IsDrawable(IReadOnlyList<string> commanderInfo, int heroId) =>
        heroId >= 1 && heroId < commanderInfo.Count && !string.IsNullOrWhiteSpace(commanderInfo[heroId]) && !IsRetired(commanderInfo[heroId]);

    /// <summary>Five hero IDs, each uniform over the drawable heroes 1 to 12; null when the catalogue has none.</summary>
    public static int[]? DrawHeroIds(IReadOnlyList<string> commanderInfo, IRandomSource random)
    {
        // Drawing from the drawable ones directly is the same as redrawing on a retired hero, and cannot spin.
        var drawable = new List<int>(LastHeroId);
        for (var id = FirstHeroId; id <= LastHeroId; id++)
            if (IsDrawable(commanderInfo, id)) drawable.Add(id);
        if (drawable.Count == 0) return null;

        var ids = new int[TeamSize];
        for (var i = 0; i < ids.Length; i++) ids[i] = drawable[random.Range(0, drawable.Count)];
        return ids;
    }

    /// <summary>V-Fin or A-Fin, evenly.</summary>
    public static int DrawFormation(IRandomSource random) => random.Range((int)Formation.Vfin, (int)Formation.Afin + 1);
}
