using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Referee;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// The server's referee plays both sides of a match again in worlds of its own, from the room's log as it grows:
/// its worlds must end where both clients ended, and a forged report must count for nothing.
/// </summary>
public sealed class RefereeTests
{
    // Past the match's end, so the referee's worlds play the result and its end screen too.
    const long AfterEnd = 5000;

    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY, 1, 0.0)]
    [InlineData(MainMenuAction.QUICKPLAY, 2, 150.0)]
    [InlineData(MainMenuAction.DEATHMATCH, 1, 50.0)]
    [InlineData(MainMenuAction.DEATHMATCH, 3, 300.0)]
    [InlineData(MainMenuAction.STANDARD, 2, 150.0)]
    public void A_refereed_match_ends_with_the_referees_health_defeats_and_result_equal_to_both_clients(MainMenuAction mode, int seed, double latencyMs)
    {
        using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs), refereed: true);
        Assert.True(harness.Play(), "the match did not end");
        var referee = harness.Referee!;
        referee.CatchUp((long)(harness.Seconds * 1000) + AfterEnd);

        Assert.Equal(0, referee.Refusals);
        // Every hit and digest the clients sent was held against the referee's own.
        var reports = harness.Heard.Count(h => h.Contains(" -> 33 ") || h.Contains(" -> 120 ") || h.Contains(" -> 38 "));
        Assert.True(reports > 10 && referee.Judged == reports, $"{referee.Judged} of {reports} reports judged; side 0: {referee.Unfollowed(0)}, side 1: {referee.Unfollowed(1)}");
        AssertRefereeSawWhatBothSaw(harness);
    }

    // Side 1 plays a modified client: every hit it reports is 500 more, one of its digests says its first commander
    // has 1 more health, and in the third turn it claims the win. Its game itself plays honestly.
    static object[]? Forged(int side, byte code, object[]? data)
    {
        if (side != 1 || data == null) return data;
        if (code == EventCode.Damage && DamageReport.Decode(data) is { IsRefused: false, Value: var hit })
            return (hit with { Damage = hit.Damage + 500 }).ToPayload();
        if (code == EventCode.TurnDigest && TurnDigest.Decode(data) is { IsRefused: false, Value: { Turn: 4, Moment: TurnDigest.HandOver } digest })
            return (digest with { Health = [digest.Health[0] + 1, .. digest.Health[1..]] }).ToPayload();
        return data;
    }

    static (OnlineMatchHarness Harness, bool Ended) PlayForged(int seed, bool refereed)
    {
        var harness = new OnlineMatchHarness(seed, MainMenuAction.QUICKPLAY, new LinkConditions(50), refereed) { Tamper = Forged };
        var claimed = false;
        var ended = harness.PlayUntil(() => harness.Players.All(p => p.Finished), () =>
        {
            var cheater = harness.Seats[1];
            if (claimed || Singleton<PVPManager>.Of(cheater.World) is not { matchStarted: true, turnCount: 3 }) return;
            claimed = true;
            using (cheater.World.Enter()) cheater.World.Realtime.Service!.Raise(EventCode.TeamDown, new TeamDown(TeamDown.EnemyTeam).ToPayload());
        });
        return (harness, ended);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Forged_hits_a_forged_digest_and_a_false_claim_are_refused_and_the_match_goes_on_as_the_referee_sees_it(int seed)
    {
        using var honest = new OnlineMatchHarness(seed, MainMenuAction.QUICKPLAY, new LinkConditions(50), refereed: true);
        Assert.True(honest.Play(), "the honest match did not end");
        var (forged, ended) = PlayForged(seed, refereed: true);
        using var _ = forged;
        Assert.True(ended, "the refereed match with a modified client did not end");
        forged.Referee!.CatchUp((long)(forged.Seconds * 1000) + AfterEnd);

        // Each forgery is refused and logged with the turn; the hits and the digest by the referee's own instead.
        var refusals = forged.ServerLog.Where(l => l.Contains("the referee refused")).ToList();
        Assert.Contains(refusals, l => l.Contains("refused 33 from side 1") && l.Contains("the referee saw") && l.Contains(", not "));
        Assert.Contains(refusals, l => l.Contains("refused 120 from side 1 at turn 4"));
        Assert.Single(refusals, l => l.Contains("refused 38 from side 1 at turn 3: the referee sees the opposing team standing"));
        Assert.DoesNotContain(refusals, l => l.Contains("from side 0"));
        // The match is the honest one: the same result, turns and damage on both sides, and the referee's worlds agree.
        Assert.Equal(Outcomes(honest), Outcomes(forged));
        Assert.Equal(0, forged.Plugin!.Divergences);
        AssertRefereeSawWhatBothSaw(forged);
    }

    [Fact]
    public void Without_the_referee_the_same_forgeries_change_the_match()
    {
        using var honest = new OnlineMatchHarness(1, MainMenuAction.QUICKPLAY, new LinkConditions(50));
        Assert.True(honest.Play(), "the honest match did not end");
        var (forged, _) = PlayForged(1, refereed: false);
        using var __ = forged;
        Assert.NotEqual(Outcomes(honest), Outcomes(forged));
    }

    // Result, turns and damage on each side; the extra event shifts the link's draws, and with them the match's clock.
    static IEnumerable<string> Outcomes(OnlineMatchHarness harness) =>
        harness.Seats.Select(s => s.Summary is { } summary ? (summary with { MatchSeconds = 0 }).ToString() : "no end");

    static void AssertRefereeSawWhatBothSaw(OnlineMatchHarness harness)
    {
        var referee = harness.Referee!;
        foreach (var seat in harness.Seats)
        {
            Assert.Null(referee.Unfollowed(seat.Seat));
            var refereed = Singleton<PVPManager>.Of(referee.WorldOf(seat.Seat)!)!;
            Assert.True(refereed.IsEndScreenShowing, $"the referee's world of side {seat.Seat} did not reach the result");
            // Health, barrier, defeats of all ten commanders and the board, as the client saw them at its end screen.
            Assert.Equal(seat.States.Single(s => s.Turn == -1).State, SideState.Of(refereed, seat.Seat));
            Assert.Equal(seat.Summary!.Result, refereed.endScreenText?.Value);
        }
    }
}
