using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Tests.Match;

public class ResultTests
{
    [Theory]
    [InlineData(TeamDown.OwnTeam)]
    [InlineData(TeamDown.EnemyTeam)]
    public void The_result_goes_to_both_once_the_server_agrees(int which)
    {
        var driver = new MatchDriver();
        driver.QuickOpening(health: 50);
        var mover = driver.Match.Mover;
        driver.UseMoves();
        if (which == TeamDown.EnemyTeam)
        {
            for (var slot = 0; slot < 5; slot++)
            {
                var hit = driver.Send(mover, EventCode.Damage, slot, 80);
                Assert.Equal([(mover, EventCode.EnemyDefeated, slot), (1 - mover, EventCode.OwnDefeated, slot)],
                    hit.Sends.Select(s => (s.To, s.Code, (int)s.Data![0])).OrderBy(s => s.Code == EventCode.OwnDefeated));
            }
            Assert.Empty(driver.Send(mover, EventCode.Damage, 0, 5).Sends);
        }

        var result = driver.Send(mover, EventCode.TeamDown, which);

        var winner = which == TeamDown.EnemyTeam ? mover : 1 - mover;
        Assert.Equal([(winner, MatchResult.Won), (1 - winner, MatchResult.Lost)],
            result.Sends.Select(s => (s.To, (int)s.Data![0])));
        Assert.All(result.Sends, s => Assert.Equal(EventCode.Result, s.Code));
        Assert.True(driver.Match.Ended);
    }

    [Fact]
    public void Poison_before_the_first_swap_strikes_the_movers_own_team()
    {
        var driver = new MatchDriver();
        driver.QuickOpening(health: 30);
        var mover = driver.Match.Mover;

        var tick = driver.Send(mover, EventCode.Damage, 2, 30);

        Assert.Equal(0, driver.Match.Team(mover)!.Health[2]);
        Assert.Equal((mover, EventCode.OwnDefeated), (tick.Sends[0].To, tick.Sends[0].Code));
        Assert.Equal(30, driver.Match.Team(1 - mover)!.Health[2]);
    }

    [Fact]
    public void Heals_stay_within_a_commanders_total_health()
    {
        var driver = new MatchDriver();
        driver.QuickOpening(health: 100);
        var mover = driver.Match.Mover;
        driver.Send(mover, EventCode.Damage, 1, 40);
        // Through the other side's turn to the first side's own skill phase.
        driver.PlayTurn();
        var other = driver.Match.Mover;
        driver.UseMoves();
        driver.BothSettled();
        driver.Send(other, EventCode.SkillAnswer, SkillAnswer.HasSkill);
        driver.Send(other, EventCode.SkillAnswer, SkillAnswer.Skip);
        driver.UseMoves();
        driver.BothSettled();
        driver.Send(mover, EventCode.SkillAnswer, SkillAnswer.HasSkill);

        driver.Send(mover, EventCode.Heal, 25, 1);
        Assert.Equal(85, driver.Match.Team(mover)!.Health[1]);
        driver.Send(mover, EventCode.HealAll, 500);
        Assert.All(driver.Match.Team(mover)!.Health, h => Assert.Equal(100, h));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_leaver_loses_and_the_other_is_told_the_opponent_left(int leaver)
    {
        var driver = new MatchDriver();
        driver.QuickOpening();

        var left = driver.Match.Leave(leaver);

        var told = Assert.Single(left.Sends);
        Assert.Equal((1 - leaver, EventCode.Result, MatchResult.OpponentLeft), (told.To, told.Code, (int)told.Data![0]));
        Assert.True(driver.Match.Ended);
        Assert.Empty(driver.Match.Leave(1 - leaver).Sends);
    }
}
