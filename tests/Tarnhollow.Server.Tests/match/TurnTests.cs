using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

public class TurnTests
{
    [Fact]
    public void A_whole_turn_swaps_resolves_refills_opens_the_skill_phase_and_hands_over()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        var other = driver.Other;

        for (var swap = 0; swap < 2; swap++)
        {
            var granted = driver.Send(mover, EventCode.SwapRequest, 2, 3, 2, 4);
            Assert.Equal([(0, EventCode.PerformSwap), (1, EventCode.PerformSwap)], granted.Sends.Select(s => (s.To, s.Code)).Order());
            Assert.Equal([2, 3, 2, 4], granted.Sends[0].Data!.Cast<int>());
            var seconds = driver.Send(mover, EventCode.SecondsLeft, 12);
            Assert.All(seconds.Sends, s => Assert.Equal((EventCode.RemotePress, 12), (s.Code, (int)s.Data![0])));
            Assert.Equal(2, seconds.Sends.Count);
            var done = driver.Send(mover, EventCode.SwapDone);
            Assert.Equal(swap == 1 ? 2 : 0, done.Sends.Count(s => s.Code == EventCode.MovesUsedUp));
        }
        Assert.Equal(MatchPhase.Resolving, driver.Match.Phase);

        // Each clearing step is answered once, from the mover's report, with one colour per tile for both boards.
        object[] report = [new[] { 10, 9, 8, 7, 5 }, 3, new[] { 2, 2, 4 }];
        var refill = driver.Send(mover, EventCode.ColourReport, report);
        Assert.Equal(2, refill.Sends.Count);
        var colours = (int[])refill.Sends[0].Data![0];
        Assert.Equal(3, colours.Length);
        Assert.All(colours, c => Assert.InRange(c, 0, 4));
        Assert.Equal(new[] { 2, 2, 4 }, refill.Sends[0].Data![1]);
        Assert.Same(refill.Sends[0].Data, refill.Sends[1].Data);
        Assert.Empty(driver.Send(other, EventCode.ColourReport, report).Sends);

        // The skill check waits for both boards: one still resolving would meet the casts with other health.
        Assert.Empty(driver.Send(other, EventCode.BoardSettled).Sends);
        Assert.True(driver.Send(other, EventCode.BoardSettled).IsRefused, "a board reports once a move");
        var check = driver.BothSettled();
        Assert.Equal([EventCode.SkillCheckAsked, EventCode.SkillCheckAsked], check.Sends.Select(s => s.Code));
        Assert.True(driver.Send(other, EventCode.SkillAnswer, SkillAnswer.HasSkill).IsRefused, "only the mover's skills count");

        var phase = driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.HasSkill);
        Assert.Equal(SkillPhase.Own, (int)To(phase, mover).Single().Data![0]);
        Assert.Equal(SkillPhase.Opponent, (int)To(phase, other).Single().Data![0]);

        var cast = driver.Send(mover, EventCode.Cast, 0, 1, 3, 1);
        Assert.Equal((other, EventCode.CastReplayed), (cast.Sends.Single().To, cast.Sends.Single().Code));
        Assert.Equal([0, 1, 3, 1], cast.Sends.Single().Data!.Cast<int>());
        var placed = driver.Send(mover, EventCode.PlacedCast, 2, 10, 6, 5, 0);
        Assert.Equal((other, EventCode.PlacedCastReplayed), (placed.Sends.Single().To, placed.Sends.Single().Code));
        var shuffle = driver.Send(mover, EventCode.EnemyShuffled, [new[] { 4, 3, 2, 1, 0 }, new int[5], new int[5], new int[5], new int[5], new int[5], new[] { 9, 8, 7, 6, 5 }]);
        Assert.Equal((other, EventCode.OwnTeamShuffled), (shuffle.Sends.Single().To, shuffle.Sends.Single().Code));
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, shuffle.Sends.Single().Data![0]);

        var end = driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.Skip);
        Assert.Equal(
            [(0, EventCode.SkillPhaseCondition, SkillPhase.Over), (1, EventCode.SkillPhaseCondition, SkillPhase.Over),
             (other, EventCode.TurnHandedOver, 1), (mover, EventCode.TurnHandedOver, 0)],
            end.Sends.Select(s => (s.To, s.Code, (int)s.Data![0])));
        Assert.Equal(other, driver.Match.Mover);
        Assert.Equal(3, driver.Match.MovesLeft);
        Assert.True(driver.Send(mover, EventCode.TimerOver, TimerOver.SkillPhaseOver).IsRefused, "the phase is over already");
    }

    [Fact]
    public void The_starters_first_turn_has_two_moves_and_every_later_turn_three()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var moves = new List<int>();
        for (var turn = 0; turn < 4; turn++)
        {
            moves.Add(driver.Match.MovesLeft);
            driver.PlayTurn();
        }
        Assert.Equal([2, 3, 3, 3], moves);
    }

    [Theory]
    [InlineData(TimerOver.SkillPhaseOver)]
    [InlineData(-1)]
    public void The_skill_phase_ends_once_by_the_movers_report_or_its_own_timer(int reason)
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        driver.UseMoves();
        driver.BothSettled();
        driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.HasSkill);

        Decision end;
        if (reason > 0)
        {
            Assert.True(driver.Send(1 - mover, EventCode.TimerOver, reason).IsRefused, "the watcher's timer does not end the mover's phase");
            end = driver.Send(mover, EventCode.TimerOver, reason);
        }
        else
        {
            driver.Clock.Advance(20);
            Assert.Empty(driver.Match.Tick().Sends);
            driver.Clock.Advance(5);
            end = driver.Match.Tick();
        }
        Assert.Equal(2, end.Sends.Count(s => s.Code == EventCode.SkillPhaseCondition && (int)s.Data![0] == SkillPhase.Over));
        Assert.Equal(1 - mover, driver.Match.Mover);
        Assert.Empty(driver.Match.Tick().Sends);
    }

    [Fact]
    public void A_board_without_a_castable_skill_hands_the_turn_over_at_once()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();
        var mover = driver.Match.Mover;
        driver.UseMoves();
        driver.BothSettled();

        var end = driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.NoSkill);

        Assert.Equal([EventCode.SkillPhaseCondition, EventCode.SkillPhaseCondition, EventCode.TurnHandedOver, EventCode.TurnHandedOver],
            end.Sends.Select(s => s.Code));
        Assert.Equal(1 - mover, driver.Match.Mover);
    }

    [Fact]
    public void Marks_are_relayed_to_the_other_side_while_the_match_is_on()
    {
        var driver = new MatchDriver();
        driver.QuickOpening();

        var marked = driver.Send(driver.Other, EventCode.TargetChosen, 3);
        var cleared = driver.Send(driver.Match.Mover, EventCode.TargetRemoved, 3);

        Assert.Equal((driver.Match.Mover, EventCode.TargetMarked, 3), (marked.Sends.Single().To, marked.Sends.Single().Code, (int)marked.Sends.Single().Data![0]));
        Assert.Equal((driver.Other, EventCode.TargetCleared, 3), (cleared.Sends.Single().To, cleared.Sends.Single().Code, (int)cleared.Sends.Single().Data![0]));
    }
}
