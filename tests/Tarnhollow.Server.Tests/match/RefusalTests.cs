using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Tests.Match;

public class RefusalTests
{
    // (what, the side: "mover" or "other", code, payload)
    public static TheoryData<string, string, byte, object[]> DuringMoves => new()
    {
        { "swap out of turn", "other", EventCode.SwapRequest, [0, 0, 1, 0] },
        { "swap not adjacent", "mover", EventCode.SwapRequest, [0, 0, 1, 1] },
        { "swap onto itself", "mover", EventCode.SwapRequest, [3, 3, 3, 3] },
        { "swap off the board", "mover", EventCode.SwapRequest, [6, 5, 7, 5] },
        { "swap of the wrong shape", "mover", EventCode.SwapRequest, [0, 0, 1] },
        { "swap with a string", "mover", EventCode.SwapRequest, ["0", 0, 1, 0] },
        { "swap done with no swap", "mover", EventCode.SwapDone, [] },
        { "seconds with no swap", "mover", EventCode.SecondsLeft, [9] },
        { "settled before resolving", "mover", EventCode.BoardSettled, [] },
        { "skill answer out of phase", "mover", EventCode.SkillAnswer, [1] },
        { "cast outside a skill phase", "mover", EventCode.Cast, [0, 1, 2, 0] },
        { "timeout too early", "other", EventCode.TimerOver, [1] },
        { "timer reason 4", "mover", EventCode.TimerOver, [4] },
        { "damage out of range", "mover", EventCode.Damage, [5, 10] },
        { "damage below zero", "mover", EventCode.Damage, [1, -10] },
        { "damage from the watcher", "other", EventCode.Damage, [1, 10] },
        { "refill report with a column off the board", "mover", EventCode.ColourReport, [new[] { 1, 1, 1, 1, 1 }, 1, new[] { 7 }] },
        { "refill report with a wrong count", "mover", EventCode.ColourReport, [new[] { 1, 1, 1, 1, 1 }, 2, new[] { 3 }] },
        { "a claimed win over a standing team", "mover", EventCode.TeamDown, [1] },
        { "a report of a team that is no team", "other", EventCode.Damage, [1, 10, 2] },
        { "team down 3", "mover", EventCode.TeamDown, [3] },
        { "mark out of range", "mover", EventCode.TargetChosen, [-1] },
        { "a team in the match", "mover", EventCode.OwnTeam, [] },
        { "a draft pick in quick play", "mover", EventCode.DraftPick, [0, 1] },
        { "a code no client sends", "mover", 60, [] },
    };

    [Theory]
    [MemberData(nameof(DuringMoves))]
    public void Refused_events_leave_the_match_as_it_was(string what, string who, byte code, object[] data)
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        var health = (int[])driver.Match.Team(1 - mover)!.Health.Clone();

        var decision = driver.Send(who == "mover" ? mover : 1 - mover, code, data);

        Assert.True(decision.IsRefused, what);
        Assert.Empty(decision.Sends);
        Assert.Equal((MatchPhase.Moves, mover, 2), (driver.Match.Phase, driver.Match.Mover, driver.Match.MovesLeft));
        Assert.Equal(health, driver.Match.Team(1 - mover)!.Health);
        // The turn goes on as though nothing had come.
        Assert.Equal(2, driver.Send(mover, EventCode.SwapRequest, 0, 0, 1, 0).Sends.Count);
    }

    [Fact]
    public void A_second_swap_waits_for_the_first_to_be_done_and_none_goes_past_the_turns_moves()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;

        driver.Send(mover, EventCode.SwapRequest, 0, 0, 1, 0);
        Assert.True(driver.Send(mover, EventCode.SwapRequest, 1, 0, 2, 0).IsRefused);
        driver.Send(mover, EventCode.SwapDone);
        driver.Send(mover, EventCode.SwapRequest, 1, 0, 2, 0);
        driver.Send(mover, EventCode.SwapDone);

        Assert.Equal(MatchPhase.Resolving, driver.Match.Phase);
        Assert.True(driver.Send(mover, EventCode.SwapRequest, 2, 0, 3, 0).IsRefused);
        Assert.True(driver.Send(mover, EventCode.SwapDone).IsRefused);
    }

    [Fact]
    public void A_second_timeout_report_of_the_same_turn_is_refused()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var first = driver.Match.Mover;
        driver.Clock.Advance(18);

        var handOver = driver.Send(first, EventCode.TimerOver, TimerOver.TurnTimedOut);
        var copy = driver.Send(1 - first, EventCode.TimerOver, TimerOver.TurnTimedOutMidMove);

        Assert.Contains(handOver.Sends, s => s.To == 1 - first && s.Code == EventCode.TurnHandedOver && (int)s.Data![0] == 1);
        Assert.True(copy.IsRefused);
        Assert.Equal(1 - first, driver.Match.Mover);
    }

    [Fact]
    public void After_the_result_every_event_but_a_digest_is_refused()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        Assert.Equal(2, driver.Send(mover, EventCode.TeamDown, TeamDown.OwnTeam).Sends.Count);

        Assert.True(driver.Send(1 - mover, EventCode.TeamDown, TeamDown.OwnTeam).IsRefused, "a second 38");
        Assert.False(driver.Send(mover, EventCode.TurnDigest, TurnDigest.Of(1, TurnDigest.AtResult, 1, new int[10]).ToPayload()).IsRefused);
        Assert.True(driver.Send(mover, EventCode.SwapRequest, 0, 0, 1, 0).IsRefused);
        Assert.True(driver.Send(1 - mover, EventCode.TargetChosen, 1).IsRefused);
        Assert.Empty(driver.Match.Tick().Sends);
        Assert.True(driver.Match.Ended);
    }
}
