/*
 * Sums match results into win-rate rows and formats them as aligned text or CSV. Of walks the
 * results once, adds each finished match to tallies keyed by group and name, then turns every
 * tally into a BalanceRow and sorts the rows. Text and Csv only format what the record holds, so
 * both show the same rows in the same order.
 */
using System.Globalization;
using System.Text;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Formation = Tarnhollow.Client.Match.Formation;

namespace Tarnhollow.Desktop;

/// <summary>Win rates with 95 % intervals per hero, per colour, per formation and for the side that moves first; mean turns and match time.</summary>
public sealed record BalanceTable(IReadOnlyList<BalanceRow> Rows, int Matches, int Finished, double MeanTurns, double MeanSeconds)
{
    public const string Hero = "hero";
    public const string Colour = "colour";
    public const string FormationGroup = "formation";
    public const string Side = "side";

    public static BalanceTable Of(IReadOnlyList<BalanceResult> results)
    {
        var tallies = new Dictionary<(string, string), (int games, int wins)>();
        void Count(string group, string name, bool won)
        {
            // A key not seen yet yields (0, 0), so a name's first appearance starts its tally
            // without a separate insert.
            var t = tallies.GetValueOrDefault((group, name));
            tallies[(group, name)] = (t.games + 1, t.wins + (won ? 1 : 0));
        }

        var finished = 0;
        double turns = 0, seconds = 0;
        foreach (var r in results)
        {
            // An unfinished match enters neither the tallies nor the means; it shows only as the
            // gap between Matches and Finished.
            if (!r.Finished) continue;
            finished++;
            turns += r.Turns;
            seconds += r.MatchSeconds;
            Count(Side, "first to move", r.FirstMoverWon);
            Count(Side, "second to move", !r.FirstMoverWon);
            CountSide(Count, r.FirstHeroes, r.FirstColours, r.FirstFormation, r.FirstMoverWon);
            CountSide(Count, r.SecondHeroes, r.SecondColours, r.SecondFormation, !r.FirstMoverWon);
        }

        // Groups come in GroupOrder, then by leading number; the ordinal name settles ties, so the
        // order doesn't hang on the dictionary's.
        var rows = tallies.Select(kv => BalanceRow.Of(kv.Key.Item1, kv.Key.Item2, kv.Value.games, kv.Value.wins))
            .OrderBy(r => GroupOrder(r.Group)).ThenBy(r => LeadingNumber(r.Name)).ThenBy(r => r.Name, StringComparer.Ordinal).ToList();
        // The means are over finished matches only, and 0 rather than NaN when there are none.
        return new BalanceTable(rows, results.Count, finished, finished == 0 ? 0 : turns / finished, finished == 0 ? 0 : seconds / finished);
    }

    // Every appearance counts: a hero fielded twice in a team counts twice; one on both sides, once won and once lost.
    static void CountSide(Action<string, string, bool> count, string[] heroes, ColorType[] colours, Formation formation, bool won)
    {
        foreach (var hero in heroes) count(Hero, hero, won);
        foreach (var c in colours) count(Colour, c.ToString(), won);
        count(FormationGroup, formation == Formation.Vfin ? "V-Fin" : "A-Fin", won);
    }

    // Heroes are named "ID name": by ID, so 10 comes after 9.
    static int LeadingNumber(string name)
    {
        // A name without leading digits, such as "first to move", gets 0, so such names tie here
        // and fall back to sorting by name.
        var digits = 0;
        while (digits < name.Length && char.IsAsciiDigit(name[digits])) digits++;
        return digits == 0 ? 0 : int.Parse(name.AsSpan(0, digits), CultureInfo.InvariantCulture);
    }

    static int GroupOrder(string group) => group switch { Hero => 0, Colour => 1, FormationGroup => 2, _ => 3 };

    public string Text()
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"{"group",-10} {"name",-26} {"games",6} {"wins",6} {"win rate",9} {"95 % interval",16}");
        foreach (var r in Rows)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{r.Group,-10} {r.Name,-26} {r.Games,6} {r.Wins,6} {r.Rate,8:P1} {r.Low,7:P1} – {r.High,6:P1}");
        text.AppendLine(CultureInfo.InvariantCulture,
            $"{Finished} of {Matches} matches finished; {MeanTurns:F1} turns and {MeanSeconds / 60:F1} minutes of match time on average");
        return text.ToString();
    }

    public string Csv()
    {
        var csv = new StringBuilder("group,name,games,wins,win_rate,low_95,high_95\n");
        foreach (var r in Rows)
            csv.AppendLine(CultureInfo.InvariantCulture, $"{r.Group},{Quote(r.Name)},{r.Games},{r.Wins},{r.Rate:F4},{r.Low:F4},{r.High:F4}");
        // The closing lines borrow the header's columns to keep seven fields: here games holds all
        // matches and wins the finished ones, and the two means below sit under games.
        csv.AppendLine(CultureInfo.InvariantCulture, $"matches,all,{Matches},{Finished},,,");
        csv.AppendLine(CultureInfo.InvariantCulture, $"mean,turns,{MeanTurns:F2},,,,");
        csv.AppendLine(CultureInfo.InvariantCulture, $"mean,match_seconds,{MeanSeconds:F1},,,,");
        return csv.ToString();
    }

    /// <summary>
    /// Quotes inside a quoted field are doubled, so a"b is written as "a""b".
    /// </summary>
    static string Quote(string s) => s.Contains(',') || s.Contains('"') ? "\"" + s.Replace("\"", "\"\"") + "\"" : s;
}
