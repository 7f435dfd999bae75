/*
 * Checks that FormationTable writes a known formation's five slot rows into the caller's array and
 * names it, and leaves the array alone for other values.
 */
using Tarnhollow.Client.Match;

namespace Tarnhollow.Client.Tests.Match;

public class FormationTableTests
{
    [Theory]
    [InlineData(1, new[] { 0, 1, 2, 1, 0 }, "V-Fin")]
    [InlineData(2, new[] { 2, 1, 0, 1, 2 }, "A-Fin")]
    public void Formations_place_the_slots_in_rows(int formation, int[] rows, string name)
    {
        // Nine is no row in either formation, so a slot that ApplyRows skipped would show up.
        var applied = new[] { 9, 9, 9, 9, 9 };
        FormationTable.ApplyRows(formation, applied);
        Assert.Equal(rows, applied);
        Assert.Equal(name, FormationTable.DisplayName(formation));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    public void Any_other_value_keeps_the_rows_it_had_and_has_no_name(int formation)
    {
        // Starts from real rows rather than zeros, so a reset to some default would be noticed.
        var rows = new[] { 2, 1, 0, 1, 2 };
        FormationTable.ApplyRows(formation, rows);
        Assert.Equal(new[] { 2, 1, 0, 1, 2 }, rows);
        Assert.Null(FormationTable.RowsOf(formation));
        Assert.Equal("", FormationTable.DisplayName(formation));
    }
}
