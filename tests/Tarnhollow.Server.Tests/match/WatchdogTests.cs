using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

public class WatchdogTests
{
    [Fact]
    public void A_silent_movers_turn_runs_out_on_the_servers_watch()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var silent = driver.Match.Mover;

        driver.Clock.Advance(25);
        Assert.Empty(driver.Match.Tick().Sends);
        driver.Clock.Advance(6);
        var handOver = driver.Match.Tick();

        Assert.Equal([(1 - silent, 1), (silent, 0)], handOver.Sends.Select(s => (s.To, (int)s.Data![0])));
        Assert.All(handOver.Sends, s => Assert.Equal(EventCode.TurnHandedOver, s.Code));
        Assert.Equal(3, driver.Match.MovesLeft);
    }

    [Theory]
    [InlineData("resolving", 31)]
    [InlineData("skill check", 11)]
    public void A_board_that_never_settles_or_a_skill_check_never_answered_still_ends_the_turn(string stall, double seconds)
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        driver.UseMoves();
        if (stall == "skill check") driver.BothSettled();

        driver.Clock.Advance(seconds);
        driver.Match.Tick();

        Assert.Equal((MatchPhase.Moves, 1 - mover), (driver.Match.Phase, driver.Match.Mover));
    }

    [Fact]
    public void A_draft_picker_who_never_picks_forfeits_to_the_other()
    {
        var driver = new MatchDriver();
        driver.Send(0, EventCode.DraftOpening, "Ann", 1);
        driver.Send(1, EventCode.DraftOpening, "Bob", 1);
        driver.Send(0, EventCode.DraftScreenReady);
        var offer = driver.Send(1, EventCode.DraftScreenReady).Sends.Single(s => s.Code == EventCode.DraftPickTurn);

        driver.Clock.Advance(46);
        var end = driver.Match.Tick();

        var told = Assert.Single(end.Sends);
        Assert.Equal((1 - offer.To, EventCode.Result, MatchResult.OpponentLeft), (told.To, told.Code, (int)told.Data![0]));
        Assert.True(driver.Match.Ended);
    }

    [Fact]
    public void An_opening_that_one_side_never_finishes_ends_the_match()
    {
        var driver = new MatchDriver();
        driver.Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann"));

        driver.Clock.Advance(91);
        var end = driver.Match.Tick();

        Assert.Equal([(0, EventCode.Result)], end.Sends.Select(s => (s.To, s.Code)));
        Assert.True(driver.Match.Ended);
        Assert.NotEqual(DateTimeOffset.MaxValue, driver.Match.EndedAt);
    }
}
