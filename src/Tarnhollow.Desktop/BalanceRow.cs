/*
 * Turns a tally of games and wins into a table row with its rate and an interval kept within 0 to
 * 1.
 */
namespace Tarnhollow.Desktop;

/// <summary>One line of the balance table: games, wins and the win rate's 95 % Wilson interval.</summary>
public sealed record BalanceRow(string Group, string Name, int Games, int Wins, double Rate, double Low, double High)
{
    const double Z = 1.959964;

    public static BalanceRow Of(string group, string name, int games, int wins)
    {
        // No games would mean dividing by zero; the interval then spans the whole range.
        if (games == 0) return new BalanceRow(group, name, 0, 0, 0, 0, 1);
        var p = wins / (double)games;
        var denominator = 1 + Z * Z / games;
        var centre = (p + Z * Z / (2 * games)) / denominator;
        var half = Z * Math.Sqrt(p * (1 - p) / games + Z * Z / (4.0 * games * games)) / denominator;
        // 5 wins in 10 games give 0.5, from about 0.237 to 0.763.
        return new BalanceRow(group, name, games, wins, p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }
}
