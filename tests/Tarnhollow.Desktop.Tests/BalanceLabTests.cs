/*
 * Checks balance runs from end to end, and the arithmetic of their table. Two tests play real
 * matches through BalanceLab: one compares the text of finished tables, the other reads back the
 * files a report writes. The other two build a BalanceRow or a BalanceResult by hand, so the
 * expected numbers can be worked out on paper.
 */
using Tarnhollow.Client.Autoplay;

namespace Tarnhollow.Desktop.Tests;

public class BalanceLabTests
{
    [Fact]
    public void The_same_seed_gives_the_same_table_however_many_cores_play()
    {
        var spread = BalanceTable.Of(BalanceLab.Run(8, seed: 5, cores: Environment.ProcessorCount));
        var alone = BalanceTable.Of(BalanceLab.Run(8, seed: 5, cores: 1));
        Assert.Equal(spread.Text(), alone.Text());
        Assert.Equal(8, spread.Finished);
        // Another seed must change the text; otherwise the equality above would also pass for a
        // table that ignores its matches.
        Assert.NotEqual(spread.Text(), BalanceTable.Of(BalanceLab.Run(8, seed: 6, cores: Environment.ProcessorCount)).Text());
    }

    [Fact]
    public void Two_hundred_matches_finish_and_write_the_table_and_the_chart()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"tarnhollow-balance-test-{Guid.NewGuid():N}");
        try
        {
            Assert.Equal(0, BalanceLab.Report(200, seed: 3, folder));
            var csv = File.ReadAllLines(Path.Combine(folder, "balance.csv"));
            Assert.Equal("group,name,games,wins,win_rate,low_95,high_95", csv[0]);
            // The whole line must match: the trailing commas are the rate and both bounds, left
            // empty in this row.
            Assert.Contains("matches,all,200,200,,,", csv);
            // Every match has one side moving first and one second.
            Assert.Contains(csv, l => l.StartsWith("side,first to move,200,", StringComparison.Ordinal));
            Assert.Contains(csv, l => l.StartsWith("formation,V-Fin,", StringComparison.Ordinal));
            var png = File.ReadAllBytes(Path.Combine(folder, "balance.png"));
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
            Assert.True(png.Length > 10_000, $"the chart is only {png.Length} bytes");
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// For 5 wins in 10 with z = 1.96, the centre is 0.5 and the half width 1.96 * sqrt(0.025 +
    /// 0.0096) / 1.384 = 0.2634, giving 0.2366 to 0.7634. No games gives the full range 0 to 1
    /// instead of a division by zero, and 20 of 20 still leaves a low bound under 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.0, 1.0)]
    [InlineData(10, 5, 0.2366, 0.7634)]
    [InlineData(100, 80, 0.7112, 0.8666)]
    [InlineData(20, 20, 0.8389, 1.0)]
    public void Intervals_are_wilson_intervals_at_95_percent(int games, int wins, double low, double high)
    {
        var row = BalanceRow.Of("side", "first to move", games, wins);
        Assert.Equal(low, row.Low, 3);
        Assert.Equal(high, row.High, 3);
    }

    [Fact]
    public void A_hero_on_both_sides_counts_once_won_and_once_lost()
    {
        // One match gives Brannoc two games and one win, because each side's line-up is counted
        // separately. The second side plays A-Fin and loses, hence (1, 0) below.
        var result = new BalanceResult(true, true, ["4 Brannoc", "1 Maren"], [Client.Board.ColorType.YELLOW, Client.Board.ColorType.BLUE],
            Client.Match.Formation.Vfin, ["4 Brannoc"], [Client.Board.ColorType.YELLOW], Client.Match.Formation.Afin, 10, 200f);
        var rows = BalanceTable.Of([result]).Rows;
        Assert.Equal((2, 1), rows.Where(r => r.Name == "4 Brannoc").Select(r => (r.Games, r.Wins)).Single());
        Assert.Equal((1, 1), rows.Where(r => r.Name == "1 Maren").Select(r => (r.Games, r.Wins)).Single());
        Assert.Equal((1, 0), rows.Where(r => r.Name == "A-Fin").Select(r => (r.Games, r.Wins)).Single());
    }
}
