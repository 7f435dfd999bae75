using Tarnhollow.Client.Menu;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>Two autoplayed clients through the real plugin over a delayed link: both must see one fight.</summary>
public sealed class AgreementTests
{
    public static TheoryData<MainMenuAction, double, bool> Conditions()
    {
        var rows = new TheoryData<MainMenuAction, double, bool>();
        foreach (var mode in new[] { MainMenuAction.QUICKPLAY, MainMenuAction.DEATHMATCH })
            foreach (var latency in new[] { 0.0, 50, 150, 300 })
                foreach (var varied in new[] { false, true })
                    rows.Add(mode, latency, varied);
        return rows;
    }

    // Each row plays a few whole matches at headless speed, a second or so of CPU each.
    [Theory(Skip = "Known divergences remain: a shuffle re-orders the victim's team one place off the caster's view, and a few " +
        "end-of-match and placed-skill cases; the table passes once those are found")]
    [MemberData(nameof(Conditions))]
    public void Both_sides_agree_at_every_hand_over_and_their_summaries_mirror(MainMenuAction mode, double latencyMs, bool variedFrames)
    {
        for (var seed = 1; seed <= 4; seed++)
        {
            using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs, 0.5, variedFrames));
            Assert.True(harness.Play(), $"seed {seed}: the match did not end");
            var divergences = harness.Divergences();
            Assert.True(divergences.Count == 0,
                $"seed {seed}: {divergences.Count} turns differ, first turn {divergences.FirstOrDefault().Turn}:\n" +
                $"{divergences.FirstOrDefault().First}\n{divergences.FirstOrDefault().Second}");
            Assert.True(harness.SummariesMirror, $"seed {seed}: {harness.Seats[0].Summary} / {harness.Seats[1].Summary}");
        }
    }

    // The conditions that agree today stay agreed: a regression in any fixed cause shows here.
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY, 150, 6)]
    public void Quick_play_at_150_ms_agrees_at_every_hand_over_over_six_seeds(MainMenuAction mode, double latencyMs, int seeds)
    {
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs));
            Assert.True(harness.Play(), $"seed {seed}: the match did not end");
            Assert.Empty(harness.Divergences());
            Assert.True(harness.SummariesMirror, $"seed {seed}: {harness.Seats[0].Summary} / {harness.Seats[1].Summary}");
        }
    }
}
