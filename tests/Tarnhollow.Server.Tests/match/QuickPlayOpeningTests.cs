/*
 * Tests the quick-play opening at the level of match decisions, with no server or sockets. Both
 * sides send a team, then both send a formation, and the last formation brings the coin toss and
 * the board. The tests cover the regular path, events that come too early or in the wrong shape,
 * and a creator who sends a team while still alone. MatchDriver supplies a match that both players
 * have already joined, except in the last test.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

public class QuickPlayOpeningTests
{
    [Fact]
    public void Teams_then_formations_lead_to_the_coin_toss_before_one_board_for_both()
    {
        var driver = new MatchDriver();

        // The first team produces no events. Only the second one releases the names, each to the
        // opposite side.
        Assert.Empty(driver.Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann")).Sends);
        var names = driver.Send(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob"));
        Assert.Equal([(EventCode.OpponentName, "Bob")], To(names, 0).Select(s => (s.Code, (string)s.Data![0])));
        Assert.Equal([(EventCode.OpponentName, "Ann")], To(names, 1).Select(s => (s.Code, (string)s.Data![0])));
        Assert.True(driver.Match.Started);

        // A formation is passed on to the opponent at once, without waiting for the other side's.
        var first = driver.Send(0, EventCode.Formation, 1, HeroesA);
        var enemy = Assert.Single(first.Sends);
        Assert.Equal((1, EventCode.EnemyTeam), (enemy.To, enemy.Code));
        Assert.Equal(1, enemy.Data![0]);
        Assert.Equal(HeroesA, enemy.Data[1]);

        var start = driver.Send(1, EventCode.Formation, 2, HeroesB);
        // The last formation does two jobs in one decision: it is shown to side 0 first, and then
        // the match starts for both.
        Assert.Equal((0, EventCode.EnemyTeam), (start.Sends[0].To, start.Sends[0].Code));
        foreach (var side in new[] { 0, 1 })
        {
            var codes = Codes(start, side).Where(c => c.Code != EventCode.EnemyTeam).Select(c => c.Code);
            Assert.Equal([EventCode.CoinToss, EventCode.BoardFeed], codes);
        }
        // Sorting by recipient makes the array index equal to the side, so the entry at the
        // mover's index must be the 1. With tosses 0 and 1, side 1 moves first.
        var tosses = start.Sends.Where(s => s.Code == EventCode.CoinToss).OrderBy(s => s.To).Select(s => (int)s.Data![0]).ToArray();
        Assert.Equal(1, tosses.Sum());
        Assert.Equal(1, tosses[driver.Match.Mover]);
        var boards = start.Sends.Where(s => s.Code == EventCode.BoardFeed).ToArray();
        // Both sides are sent the very same array object, so the board is dealt once and not once
        // for each player.
        Assert.Same(boards[0].Data![0], boards[1].Data![0]);
        Assert.Equal(MatchPhase.Moves, driver.Match.Phase);
        Assert.Equal(2, driver.Match.MovesLeft);
    }

    /// <summary>
    /// Each row leads to one event that does not fit the current step. A refusal must send nothing
    /// and leave the match in its opening phase.
    /// </summary>
    [Theory]
    [InlineData("formation before both teams")]
    [InlineData("formation 3")]
    [InlineData("formation naming other heroes")]
    [InlineData("team twice")]
    [InlineData("team without a name")]
    [InlineData("draft opening in a quick-play room")]
    public void Out_of_phase_or_misshapen_openings_are_refused(string what)
    {
        var driver = new MatchDriver();
        driver.Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann"));
        // Only the first row leaves out Bob's team. For the others both teams are in, so a correct
        // formation would be accepted at this point.
        if (what != "formation before both teams") driver.Send(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob"));

        var decision = what switch
        {
            "formation before both teams" => driver.Send(0, EventCode.Formation, 1, HeroesA),
            "formation 3" => driver.Send(0, EventCode.Formation, 3, HeroesA),
            "formation naming other heroes" => driver.Send(0, EventCode.Formation, 1, HeroesB),
            "team twice" => driver.Send(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann")),
            "team without a name" => driver.Send(1, EventCode.OwnTeam, Team(HeroesB)),
            _ => driver.Send(1, EventCode.DraftOpening, "Bob", 1),
        };

        Assert.True(decision.IsRefused);
        Assert.Empty(decision.Sends);
        Assert.Equal(MatchPhase.Opening, driver.Match.Phase);
    }

    [Fact]
    public void The_creators_team_sent_before_the_opponent_joins_waits_for_it()
    {
        // Built by hand because MatchDriver's constructor joins both players at once, and here the
        // first team has to arrive before Bob does.
        var match = new TestMatch("Test Match 2", 5, new Support.VirtualClock(), new Support.LogRecorder());
        match.Join(0, "Ann");
        Assert.False(match.OnEvent(0, EventCode.OwnTeam, OwnTeam(HeroesA, "Ann")).IsRefused);

        match.Join(1, "Bob");
        var names = match.OnEvent(1, EventCode.OwnTeam, OwnTeam(HeroesB, "Bob"));

        // One name for each side shows that Ann's early team was kept: she does not send it again
        // after Bob joins.
        Assert.Equal([0, 1], names.Sends.Where(s => s.Code == EventCode.OpponentName).Select(s => s.To).Order());
    }
}
