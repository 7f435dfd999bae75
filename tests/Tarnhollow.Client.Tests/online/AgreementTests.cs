using Tarnhollow.Client.Menu;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>Two autoplayed clients through the real plugin over a delayed link: both must see one fight.</summary>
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
    public void Both_sides_agree_at_every_hand_over_and_their_summaries_mirror(MainMenuAction mode, double latencyMs, bool variedFrames)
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
            if (divergences.Count > 0)
                failures[i] = $"seed {seed}: {divergences.Count} turns differ, first turn {divergences[0].Turn}:\n" +
                    $"{divergences[0].First}\n{divergences[0].Second}";
            else if (!harness.SummariesMirror)
                failures[i] = $"seed {seed}: {harness.Seats[0].Summary} / {harness.Seats[1].Summary}";
        });
        Assert.All(failures, Assert.Null);
    }
}
