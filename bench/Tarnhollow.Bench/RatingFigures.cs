/*
 * Judges the rating system by simulation and then times its real cost. Simulate runs a virtual
 * lobby in memory for each wave size, once with the rating-aware choice and once with a random
 * one, calling the server's own rating and opponent-choice code. Hidden skills decide who wins,
 * while only the ratings are seen by the matchmaking, so the rank correlation between the two
 * shows how much the ladder has learnt. PrintUpdateCost times the bare calculation, and
 * PrintServerCostAsync times the recording of results and the ladder query on a temporary
 * database.
 */
using System.Diagnostics;
using System.Net;
using Dapper;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Backend.Ratings;
using Tarnhollow.Server.Backend.Storage;
using Tarnhollow.Server.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Bench;

/// <summary>
/// Ranked play simulated: 10,000 players with a hidden skill search and play 50 matches each through the rating
/// update and the lobby's opponent choice (no game: the winner is drawn from the skill gap, as for chess ratings,
/// 400 points of gap giving ten to one). Prints how well the ladder (conservative rating) orders the hidden skills
/// after 10, 20 and 50 matches, and the mean skill gap of the pairs made, against the same searches paired at
/// random; then what the rating update costs, alone and in the server's recording of a result.
/// </summary>
static class RatingFigures
{
    const int Players = 10_000;
    /// <summary>
    /// The last checkpoint equals this number; a checkpoint above it could not be reached in play
    /// and would be filled in with the final standings.
    /// </summary>
    const int MatchesEach = 50;
    const double SkillSpread = 250;
    // Searches that reach the lobby within one round trip, before the rooms their failures make are open: how busy
    // the lobby is, and so how many rooms a search has to choose from.
    static readonly int[] SearchesPerWave = [16, 64, 256];
    /// <summary>
    /// Advances simulated time and turns a wave size into a rate: 16 searches a wave are 64 a
    /// second, 256 are 1,024.
    /// </summary>
    static readonly TimeSpan Wave = TimeSpan.FromSeconds(0.25);
    /// <summary>
    /// Must ascend, since Simulate passes them in order with a single index.
    /// </summary>
    static readonly int[] Checkpoints = [10, 20, 50];
    // Keeps the timed updates from being optimised away.
    static double sink;

    public static void Print()
    {
        Console.WriteLine($"ratings: {Players:N0} simulated players (hidden skill normal, mean 1500, spread {SkillSpread}), {MatchesEach} matches each; " +
                          $"searches arrive in waves, one wave per {Wave.TotalSeconds} s round trip");
        foreach (var wave in SearchesPerWave)
        {
            // Both runs start from the same fixed seed, so they have the same hidden skills and
            // differ in how opponents are chosen.
            var rated = Simulate(wave, byRating: true);
            var random = Simulate(wave, byRating: false);
            Console.WriteLine($"  {wave / Wave.TotalSeconds:F0} searches a second ({wave} a wave), a search choosing among {rated.MeanChoices:F1} open rooms on average:");
            foreach (var (name, run) in new[] { ("rating-aware join", rated), ("random join (as before)", random) })
                Console.WriteLine($"    {name}: Spearman rho of the ladder against hidden skill after {string.Join(", ", Checkpoints.Select((k, i) => $"{k}: {run.Rho[i]:F3}"))}; " +
                                  $"mean skill gap of the pairs {run.MeanGap:F0} (past both players' tenth match {run.SettledGap:F0})");
            // Ratios below 1 mean closer pairs than random choice made; 0.50 is half the gap.
            Console.WriteLine($"    matched against random pairing: mean skill gap {rated.MeanGap / random.MeanGap:F2} over all matches, " +
                              $"{rated.SettledGap / random.SettledGap:F2} past the tenth (goal at most 0.50); rho after 50 {rated.Rho[^1]:F3} (goal at least 0.9)");
        }
        PrintUpdateCost();
        PrintServerCostAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Rho runs parallel to Checkpoints. SettledGap covers only matches in which both players had
    /// already played ten, and MeanChoices is the mean number of open rooms a joining player found.
    /// </summary>
    sealed record Run(double[] Rho, double MeanGap, double SettledGap, double MeanChoices);

    static Run Simulate(int searchesPerWave, bool byRating)
    {
        var random = new Random(29);
        var skill = new double[Players];
        for (var i = 0; i < Players; i++) skill[i] = 1500 + SkillSpread * Normal(random);
        var standing = Enumerable.Repeat(Glicko2Rating.New, Players).ToArray();
        var played = new int[Players];
        // True while a player hosts an open room; such a player is left out of the next round of
        // searches until someone joins.
        var waiting = new bool[Players];
        var room = RoomTables.QuickPlayRoom(1);
        var definition = new RoomDefinition(room.Name, room.Props, room.LobbyProps, 2, RoomProperties.TestMatch, "1");
        var open = new List<LobbyEntry>();
        // Leads from a room's id back to the player who opened it, as the lobby entry itself
        // carries only a rating.
        var hosts = new Dictionary<Guid, int>();
        // Simulated time, moved on by one Wave after each wave and given to the opponent choice,
        // so a room's age does not depend on how fast the simulation runs.
        var now = DateTimeOffset.UnixEpoch;
        var rho = new double[Checkpoints.Length];
        var checkpoint = 0;
        double gapSum = 0, settledGapSum = 0, choiceSum = 0;
        long pairs = 0, settledPairs = 0, joins = 0;
        var order = new List<int>();

        while (checkpoint < Checkpoints.Length)
        {
            // Each round lists every player who is free and has matches left, so each searches at
            // most once a round and nobody passes MatchesEach.
            order.Clear();
            for (var i = 0; i < Players; i++)
                if (!waiting[i] && played[i] < MatchesEach) order.Add(i);
            // Only those already waiting are left: no one comes to meet them.
            if (order.Count == 0) break;
            Shuffle(order, random);
            for (var start = 0; start < order.Count; start += searchesPerWave)
            {
                // Rooms made in a wave are held back until it ends, so its searchers cannot join
                // one another. From an empty lobby, a wave of 16 opens 16 rooms; the next 16
                // searchers find 16, 15, down to 1 open, a mean of 8.5 choices, and empty it
                // again.
                var created = new List<LobbyEntry>();
                for (var s = start; s < Math.Min(start + searchesPerWave, order.Count); s++)
                {
                    var seeker = order[s];
                    // A search that finds no room opens one at the seeker's current rating and
                    // waits in it.
                    if (open.Count == 0)
                    {
                        var entry = new LobbyEntry(Guid.NewGuid(), definition, standing[seeker].Rating, now);
                        hosts[entry.Id] = seeker;
                        waiting[seeker] = true;
                        created.Add(entry);
                        continue;
                    }
                    choiceSum += open.Count;
                    joins++;
                    // Either way the result is an index into open, valid only until the list
                    // changes, so the host is looked up before the entry is removed.
                    var chosen = byRating ? OpponentChoice.Closest(standing[seeker].Rating, open, now) : random.Next(open.Count);
                    var host = hosts[open[chosen].Id];
                    open.RemoveAt(chosen);
                    waiting[host] = false;
                    Play(host, seeker);
                }
                open.AddRange(created);
                now += Wave;
            }
            // A loop rather than a single test, so that one round may pass several checkpoints.
            // The ladder is ranked by the conservative rating, not the plain one.
            while (checkpoint < Checkpoints.Length && MinimumPlayed(played, waiting) >= Checkpoints[checkpoint])
                rho[checkpoint++] = Spearman(skill, standing.Select(r => r.Conservative).ToArray());
        }
        // Players still waiting when everyone else is done are measured as they stand.
        while (checkpoint < Checkpoints.Length) rho[checkpoint++] = Spearman(skill, standing.Select(r => r.Conservative).ToArray());
        return new Run(rho, gapSum / pairs, settledGapSum / settledPairs, choiceSum / joins);

        void Play(int a, int b)
        {
            // The standard logistic curve: equal skills give 0.5, and an opponent 400 points
            // stronger gives 1 / (1 + 10), about 0.09.
            var aWins = random.NextDouble() < 1 / (1 + Math.Pow(10, (skill[b] - skill[a]) / 400));
            // Both ratings are taken before either is replaced, so each player is rated against
            // the other's strength before the match.
            var (ra, rb) = (standing[a], standing[b]);
            standing[a] = Glicko2.Rate(ra, [new Glicko2GameResult(rb, aWins ? 1 : 0)]);
            standing[b] = Glicko2.Rate(rb, [new Glicko2GameResult(ra, aWins ? 0 : 1)]);
            played[a]++;
            played[b]++;
            gapSum += Math.Abs(skill[a] - skill[b]);
            pairs++;
            // The counts already include this match, so a pair is settled from the eleventh match
            // of whichever player has played fewer.
            if (played[a] <= 10 || played[b] <= 10) return;
            settledGapSum += Math.Abs(skill[a] - skill[b]);
            settledPairs++;
        }
    }

    // The fewest matches among players still able to play: one left waiting alone is not held against the rest.
    static int MinimumPlayed(int[] played, bool[] waiting)
    {
        var least = int.MaxValue;
        // A waiting player with matches left is skipped. If that skips everyone, the result stays
        // int.MaxValue, which passes every checkpoint.
        for (var i = 0; i < played.Length; i++)
            if (!waiting[i] || played[i] >= MatchesEach) least = Math.Min(least, played[i]);
        return least;
    }

    static void PrintUpdateCost()
    {
        var a = new Glicko2Rating(1620, 80, 0.06);
        var b = new Glicko2Rating(1540, 120, 0.06);
        const int updates = 2_000_000;
        // An untimed warm-up of the same call; i & 1 alternates losses and wins so that both
        // outcomes are exercised.
        for (var i = 0; i < 10_000; i++) sink += Glicko2.Rate(a, [new Glicko2GameResult(b, i & 1)]).Rating;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < updates; i++) sink += Glicko2.Rate(a, [new Glicko2GameResult(b, i & 1)]).Rating;
        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)updates;
        // Milliseconds times 1e6 are nanoseconds, divided by the number of updates.
        Console.WriteLine($"  rating update (one player, one game): {watch.Elapsed.TotalMilliseconds * 1e6 / updates:F0} ns, {bytes:F0} B allocated");
    }

    // A decided result recorded by the server on its default SQLite database, unrated and rated, one after another.
    static async Task PrintServerCostAsync()
    {
        // The database lives in this folder, which the finally block deletes even when a step
        // fails.
        var folder = Directory.CreateTempSubdirectory("tarnhollow-bench-ratings-");
        try
        {
            var app = await LoopbackBackends.StartAsync(folder.FullName);
            var address = new Uri(app.Urls.First() + "/");
            var ids = new List<long>();
            using (var client = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = address })
                for (var i = 0; i < 20; i++)
                {
                    var fields = new FormUrlEncodedContent([KeyValuePair.Create("username", $"rated{i}"), KeyValuePair.Create("password", "pw")]);
                    await client.PostAsync("api/Register.php", fields);
                    var info = await (await client.PostAsync("api/GetLoginInfo.php", fields)).Content.ReadAsStringAsync();
                    // Takes the second quoted string of the reply: text beginning {"id":"7" splits
                    // at the quotes into {, id, : and 7, so index 3 is the value. This relies on
                    // the id coming first and being quoted.
                    ids.Add(long.Parse(info.Split('"')[3]));
                }
            var results = app.Services.GetRequiredService<IMatchResults>();
            var leaderboard = app.Services.GetRequiredService<Leaderboard>();
            const int matches = 2000;
            // Each kind runs twice, alternating, so that warm-up or a growing database shows as a
            // difference between the rounds instead of favouring one kind.
            foreach (var rated in new[] { false, true, false, true })
            {
                var watch = Stopwatch.StartNew();
                // The second player's offset runs from 1 to 19, so nobody meets themselves: match
                // 0 pairs accounts 0 and 1, match 20 pairs 0 and 2. The pairs repeat after 380
                // matches.
                for (var m = 0; m < matches; m++)
                    await results.RecordDecidedAsync($"Test Match {m}", ids[m % 20], ids[(m + 1 + m / 20 % 19) % 20], rated);
                watch.Stop();
                Console.WriteLine($"  server: a decided result recorded {(rated ? "rated" : "unrated")}: {watch.Elapsed.TotalMilliseconds / matches:F3} ms " +
                                  $"(SQLite, synchronous FULL, {matches} one after another)");
            }
            // The ladder orders every account with enough rated matches as of now: its cost grows with them.
            await AddRatedAccountsAsync(app.Services.GetRequiredService<BackendDatabase>(), Players);
            // An untimed first query keeps compilation and cold caches out of the mean of the next
            // 20.
            await leaderboard.TopAsync();
            var ladder = Stopwatch.StartNew();
            for (var i = 0; i < 20; i++) await leaderboard.TopAsync();
            Console.WriteLine($"  server: \"GetLeaderboardData.php\"'s ladder over {Players:N0} rated accounts: {ladder.Elapsed.TotalMilliseconds / 20:F1} ms");
            await app.StopAsync();
            await app.DisposeAsync();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Fills the database directly instead of playing matches. One transaction holds all the
    /// inserts, since a synchronous commit per account would make the set-up slow, and nothing is
    /// kept until the commit at the end.
    /// </summary>
    static async Task AddRatedAccountsAsync(BackendDatabase database, int count)
    {
        var random = new Random(7);
        await using var write = await database.BeginWriteAsync();
        for (var i = 0; i < count; i++)
        {
            // RETURNING hands back the new account's key, which the rating row below refers to.
            var id = await write.Connection.ExecuteScalarAsync<long>(
                "INSERT INTO accounts (username, username_key, created_at) VALUES (@name, @name, 0) RETURNING id;", new { name = $"ladder{i}" }, write.Transaction);
            await write.Connection.ExecuteAsync(
                "INSERT INTO ratings (account_id, rating, deviation, volatility, rated_matches, rated_at) VALUES (@id, @rating, @deviation, 0.06, @matches, 0);",
                new { id, rating = 1500 + 250 * Normal(random), deviation = 40 + 200 * random.NextDouble(), matches = random.Next(1, 60) }, write.Transaction);
        }
        await write.CommitAsync();
    }

    /// <summary>
    /// The Box-Muller transform: two uniform draws give one normal value with mean 0 and spread 1.
    /// NextDouble can return 0 but not 1, so subtracting it from 1 keeps the logarithm away from
    /// zero.
    /// </summary>
    static double Normal(Random random) =>
        Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());

    /// <summary>
    /// A Fisher-Yates shuffle; the bound i + 1 lets an item stay where it is, which an even shuffle
    /// needs.
    /// </summary>
    static void Shuffle(List<int> items, Random random)
    {
        for (var i = items.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (items[i], items[j]) = (items[j], items[i]);
        }
    }

    // Spearman's rank correlation: Pearson's of the ranks, ties given their mean rank.
    static double Spearman(double[] x, double[] y)
    {
        var (rx, ry) = (Ranks(x), Ranks(y));
        // Ranks run from 0 to n - 1, and sharing a mean rank among ties keeps their sum, so the
        // mean is known without adding up: 4,999.5 for 10,000 players. If all the values in one
        // array tie, its variance is zero and the result is NaN.
        var mean = (x.Length - 1) / 2.0;
        double covariance = 0, vx = 0, vy = 0;
        for (var i = 0; i < x.Length; i++)
        {
            covariance += (rx[i] - mean) * (ry[i] - mean);
            vx += (rx[i] - mean) * (rx[i] - mean);
            vy += (ry[i] - mean) * (ry[i] - mean);
        }
        return covariance / Math.Sqrt(vx * vy);
    }

    /// <summary>
    /// Returns each value's zero-based rank at the value's own index. For 5, 3, 5 the sorted order
    /// is index 1, 0, 2: the 3 gets rank 0 and both fives get (1 + 2) / 2 = 1.5.
    /// </summary>
    static double[] Ranks(double[] values)
    {
        var order = Enumerable.Range(0, values.Length).OrderBy(i => values[i]).ToArray();
        var ranks = new double[values.Length];
        for (var start = 0; start < order.Length;)
        {
            // Stretches end over the run of equal values beginning at start; the whole run gets
            // one rank and the next begins just after it.
            var end = start;
            while (end + 1 < order.Length && values[order[end + 1]] == values[order[start]]) end++;
            for (var k = start; k <= end; k++) ranks[order[k]] = (start + end) / 2.0;
            start = end + 1;
        }
        return ranks;
    }
}
