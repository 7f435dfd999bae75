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
    public void A_refereed_match_ends_with_the_referees_health_defeats_and_result_equal_to_both_clients(MainMenuAction mode, int seed, double latencyMs)
    {
        using var harness = new OnlineMatchHarness(seed, mode, new LinkConditions(latencyMs), refereed: true);
        Assert.True(harness.Play(), "the match did not end");
        var referee = harness.Referee!;
        referee.CatchUp((long)(harness.Seconds * 1000) + AfterEnd);

        Assert.Equal(0, referee.Refusals);
        // Every hit and digest the clients sent was held against the referee's own.
        var reports = harness.Heard.Count(h => h.Contains(" -> 33 ") || h.Contains(" -> 120 ") || h.Contains(" -> 38 "));
        Assert.True(reports > 10 && referee.Judged == reports, $"{referee.Judged} of {reports} reports judged");
        AssertRefereeSawWhatBothSaw(harness);
    }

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
