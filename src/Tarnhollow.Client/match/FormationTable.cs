namespace Tarnhollow.Client.Match;

/// <summary>The row of each slot in a formation, and the formation's name in match records.</summary>
public static class FormationTable
{
    static readonly int[] VfinRows = [0, 1, 2, 1, 0];
    static readonly int[] AfinRows = [2, 1, 0, 1, 2];

    /// <summary>The rows of slots 0 to 4, or null for a value that is no formation.</summary>
    public static IReadOnlyList<int>? RowsOf(int formationType) => (Formation)formationType switch
    {
        Formation.Vfin => VfinRows,
        Formation.Afin => AfinRows,
        _ => null,
    };

    /// <summary>Copies the formation's rows into <paramref name="rows"/>; a value that is no formation leaves them as they were.</summary>
    public static void ApplyRows(int formationType, int[] rows)
    {
        if (RowsOf(formationType) is not { } source) return;
        for (var i = 0; i < rows.Length && i < source.Count; i++) rows[i] = source[i];
    }

    public static string DisplayName(int formationType) => (Formation)formationType switch
    {
        Formation.Vfin => "V-Fin",
        Formation.Afin => "A-Fin",
        _ => "",
    };
}
