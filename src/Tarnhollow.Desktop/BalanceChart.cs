/*
 * Draws the win rates of a finished balance table as horizontal bars and saves them as a PNG. Save
 * turns each row into a bar position, a label and a bar, then lays the whiskers and the 50 % line
 * on top. Bars, whiskers and tick labels share the positions array, so its order must match the
 * rows.
 */
using ScottPlot;
using ScottPlot.Plottables;

namespace Tarnhollow.Desktop;

/// <summary>The balance table as a picture: one bar per row, its 95 % interval as whiskers, the even line at 50 %.</summary>
public static class BalanceChart
{
    public const int Width = 1100;
    public const int RowHeight = 30;

    /// <summary>
    /// A group missing here is drawn in grey rather than failing.
    /// </summary>
    static readonly Dictionary<string, Color> GroupColours = new()
    {
        [BalanceTable.Hero] = Color.FromHex("#4c78a8"),
        [BalanceTable.Colour] = Color.FromHex("#f58518"),
        [BalanceTable.FormationGroup] = Color.FromHex("#54a24b"),
        [BalanceTable.Side] = Color.FromHex("#b279a2"),
    };

    public static void Save(BalanceTable table, string path)
    {
        var plot = new Plot();
        var rows = table.Rows;
        var positions = new double[rows.Count];
        var labels = new string[rows.Count];
        var bars = new List<Bar>();
        for (var i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // The first row at the top.
            positions[i] = rows.Count - 1 - i;
            labels[i] = $"{r.Name} ({r.Games})";
            bars.Add(new Bar
            {
                Position = positions[i],
                Value = r.Rate * 100,
                FillColor = GroupColours.GetValueOrDefault(r.Group, Colors.Gray),
                LineWidth = 0,
                Size = 0.7,
            });
        }
        var barPlot = plot.Add.Bars(bars);
        barPlot.Horizontal = true;

        // Whisker lengths are distances from the bar's end, not absolute bounds: a rate of 0.55
        // with an interval from 0.50 to 0.61 gives 6 to the right and 5 to the left.
        var whiskers = new ErrorBar(
            [.. rows.Select(r => r.Rate * 100)], positions,
            // This order draws the upper distance to the right and the lower to the left.
            [.. rows.Select(r => (r.High - r.Rate) * 100)], [.. rows.Select(r => (r.Rate - r.Low) * 100)], null, null)
        {
            Color = Colors.Black,
            LineWidth = 1.5f,
            CapSize = 6,
        };
        plot.Add.Plottable(whiskers);

        var even = plot.Add.VerticalLine(50);
        even.Color = Colors.Red.WithAlpha(0.7);
        even.LinePattern = LinePattern.Dashed;

        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, labels);
        plot.Axes.Left.MajorTickStyle.Length = 0;
        plot.Axes.SetLimitsX(0, 100);
        // Bars are 0.7 thick and centred on whole numbers, so these limits leave 0.35 free beyond
        // the first and last bar.
        plot.Axes.SetLimitsY(-0.7, rows.Count - 0.3);
        plot.XLabel("win rate, % (whiskers: 95 % interval; games in brackets)");
        plot.Title($"Tarnhollow balance: {table.Finished} matches, Champion bot against itself, " +
            $"{table.MeanTurns:F1} turns and {table.MeanSeconds / 60:F1} min a match");
        plot.Grid.YAxisStyle.IsVisible = false;

        // The height grows with the table so that labels keep their spacing: 8 rows would need 380
        // and get the minimum of 400, while 9 rows get 410.
        plot.SavePng(path, Width, Math.Max(400, 140 + RowHeight * rows.Count));
    }
}
