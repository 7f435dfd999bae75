using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// Two autoplayed clients through the real plugin over a delayed link: both must see one fight, by the harness's own
/// comparison of their states and by the plugin's of their digests.
/// </summary>
public sealed class AgreementTests
{
    public static TheoryData<MainMenuAction, double, bool> Conditions()
    {
        var rows = new TheoryData<MainMenuAction, double, bool>();
        foreach (var mode in new[] { MainMenuAction.QUICKPLAY, MainMenuAction.STANDARD, MainMenuAction.DEATHMATCH })
            foreach (var latency in new[] { 0.0, 50, 150, 300 })
                foreach (var varied in new[] { false, true })
                    rows.Add(mode, latency, varied);
        return rows;
    }

    // Each row plays four whole matches side by side at headless speed, a fraction of a second of CPU each; the
    // varied rows step the second client's frames as a window does, 1/144 s to 1/30 s.
    [Theory]
    [MemberData(nameof(Conditions))]
    public void Both_sides_agree_at_every_hand_over_their_summaries_mirror_and_the_plugin_counts_the_real_health(MainMenuAction mode, double latencyMs, bool variedFrames)
    {
        var failures = new string?[4];
        Parallel.For(0, failures.Length, i =>
        {
            var seed = i + 1;
            using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs, 0.5, variedFrames));
            if (!harness.Play())
            {
                failures[i] = $"seed {seed}: the match did not end";
                return;
            }
            var divergences = harness.Divergences();
            // Every hand-over after the first turn's and the result: each a pair of digests the plugin compared.
            var moments = harness.Seats[0].States.Count(s => s.Turn > 1) + 1;
            var plugin = harness.Plugin!;
            // A client still resolving when the result came reports its last hits after it: those alone may be refused.
            var refused = harness.ServerLog.Where(l => HealthReport.IsMatch(l) && !l.Contains("the match is over")).ToList();
            if (divergences.Count > 0)
                failures[i] = $"seed {seed}: {divergences.Count} turns differ, first turn {divergences[0].Turn}:\n" +
                    $"{divergences[0].First}\n{divergences[0].Second}";
            else if (!harness.SummariesMirror)
                failures[i] = $"seed {seed}: {harness.Seats[0].Summary} / {harness.Seats[1].Summary}";
            else if (plugin.Divergences > 0 || plugin.DigestsCompared != moments)
                failures[i] = $"seed {seed}: the plugin compared {plugin.DigestsCompared} of {moments} moments, {plugin.Divergences} differing, " +
                    $"first {plugin.FirstDivergence}:\n{string.Join("\n", harness.ServerLog)}";
            // The plugin's count from the reports, before each hand-over's agreed health replaced it, and at the end.
            else if (plugin.CountCorrections > 0 || refused.Count > 0 || CountedHealth(plugin) != RealHealth(harness))
                failures[i] = $"seed {seed}: {plugin.CountCorrections} corrections of the count; at the end counted {CountedHealth(plugin)}, " +
                    $"real {RealHealth(harness)}; refused: {string.Join(" | ", refused)}";
        });
        Assert.All(failures, Assert.Null);
    }

    static readonly System.Text.RegularExpressions.Regex HealthReport = new("refused (33|36|37|38) ");

    static string CountedHealth(Tarnhollow.Server.Match.TestMatch plugin) =>
        string.Join(";", Enumerable.Range(0, 2).Select(seat => string.Join(",", plugin.Team(seat)!.Health)));

    static string RealHealth(OnlineMatchHarness harness) =>
        string.Join(";", harness.Seats.Select(side => string.Join(",", Singleton<PVPManager>.Of(side.World)!.playerTeamCommanders.Select(c => c.currentHealth))));
}

/// <summary>A fault planted on one client shows at the first digest after it, in the plugin's log and in both clients' logs.</summary>
public sealed class PlantedDivergenceTests
{
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY, 0.0)]
    [InlineData(MainMenuAction.DEATHMATCH, 150.0)]
    public void One_changed_tile_is_reported_at_the_first_turn_it_shows_with_the_seed_and_both_clients_dump_their_state(MainMenuAction mode, double latencyMs)
    {
        const int seed = 5;
        using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs));
        var planted = -1;
        // In the third turn, after its hand-over's state was taken and while its board is at rest, one client's
        // corner tile takes another colour.
        harness.Players[1].Trace = (side, pvp) =>
        {
            if (planted >= 0 || pvp.turnCount != 3 || side.States.All(s => s.Turn != 3) || !pvp.BoardAtRest) return;
            if (pvp.gridRef?.tiles[0, 0].GetColored is not { } corner) return;
            corner.SetColor(corner.Color == ColorType.RED ? ColorType.BLUE : ColorType.RED);
            planted = pvp.turnCount;
        };
        bool Dumped(OnlineMatchHarness.Side side) => side.Warnings.Any(w => w.Contains(PVPManager.DigestsDisagreeLog));

        harness.Play(until: () => harness.Players.All(Dumped));

        Assert.Equal(3, planted);
        var plugin = harness.Plugin!;
        // The harness's own comparison of the two states finds the same first turn the plugin does.
        var firstSeen = harness.Divergences().Where(d => d.Turn > 0).Min(d => d.Turn);
        Assert.Equal((firstSeen, TurnDigest.HandOver), plugin.FirstDivergence);
        Assert.True(firstSeen > planted, $"seen at {firstSeen}, planted in {planted}");
        var warning = Assert.Single(harness.ServerLog, l => l.Contains("states differ"));
        Assert.Contains($"turn {firstSeen} ", warning);
        Assert.Contains($"seed {seed}", warning);
        foreach (var side in harness.Players)
        {
            var dump = side.Warnings.First(w => w.Contains(PVPManager.DigestsDisagreeLog));
            Assert.Contains($"turn {firstSeen} at the hand-over, seen from seat {side.Seat}", dump);
            Assert.Contains("board", dump);
            Assert.Contains("seat 1", dump);
        }
    }
}
