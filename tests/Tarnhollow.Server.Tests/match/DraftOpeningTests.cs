/*
 * Walks a draft match from the exchange of names to the opening board, calling the match logic
 * directly through MatchDriver without sockets. The test follows the server's instructions instead
 * of a fixed script: each decision says who acts next, and its text says how many heroes to pick.
 * After ten picks each side asks for its formation screen, sends its team and then its formation,
 * and finally reports the draft as cleared. Only the second of those reports starts the match.
 */
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;
using static Tarnhollow.Server.Tests.Match.MatchDriver;

namespace Tarnhollow.Server.Tests.Match;

public class DraftOpeningTests
{
    [Fact]
    public void The_draft_runs_from_names_through_ten_picks_and_two_formations_to_the_board()
    {
        var driver = new MatchDriver();
        driver.Send(0, EventCode.DraftOpening, "Ann", 1);
        var names = driver.Send(1, EventCode.DraftOpening, "Bob", 1);
        Assert.Equal("Bob", To(names, 0).Single(s => s.Code == EventCode.DraftOpponent).Data![0]);
        Assert.Equal("Ann", To(names, 1).Single(s => s.Code == EventCode.DraftOpponent).Data![0]);

        // Nothing is read from the first side's report; the first pick is offered once both
        // screens are ready.
        driver.Send(0, EventCode.DraftScreenReady);
        var turn = driver.Send(1, EventCode.DraftScreenReady);

        // Whoever the server tells to pick picks as many as its instruction says; the other waits and sees each pick.
        var picksPerTurn = new List<int>();
        // A 0 marks a free slot, which works because hero numbers here start at 1. The ten picks
        // get the numbers 1 to 10, so no hero is picked twice.
        int[][] picked = [new int[5], new int[5]];
        var hero = 0;
        for (var round = 0; round < 6; round++)
        {
            var offer = turn.Sends.Single(s => s.Code == EventCode.DraftPickTurn);
            var picker = offer.To;
            var text = (string)offer.Data![0];
            Assert.Contains(turn.Sends, s => s.To == 1 - picker && s.Code == EventCode.DraftWait);
            Assert.Contains(turn.Sends, s => s.To == 1 - picker && s.Code == EventCode.OpponentHighlight);
            // The instruction is plain text, so the number is read from its words. A text with
            // neither word gives 0, which would show up in the list of picks per turn.
            var count = text.Contains("two") ? 2 : text.Contains("one") ? 1 : 0;
            picksPerTurn.Add(count);
            for (var i = 0; i < count; i++)
            {
                var slot = Array.IndexOf(picked[picker], 0);
                picked[picker][slot] = hero++ % 12 + 1;
                // The decision is kept because the one for a turn's last pick also holds the offer
                // that the next round reads.
                turn = driver.Send(picker, EventCode.DraftPick, slot, picked[picker][slot]);
                // The opponent must be shown the pick before anything else in the decision, such
                // as the next turn's instruction.
                var shown = turn.Sends.First();
                Assert.Equal((1 - picker, EventCode.OpponentPick), (shown.To, shown.Code));
                Assert.Equal([slot, picked[picker][slot]], shown.Data!.Cast<int>());
            }
        }
        // The counts add up to 10, five heroes for each side. The single picks at both ends make
        // up for one side going first.
        Assert.Equal([1, 2, 2, 2, 2, 1], picksPerTurn);
        Assert.Equal(MatchPhase.DraftFormation, driver.Match.Phase);

        // The same ready event now leads to the formation step. The offer goes only to the side
        // that asked, and its text must not contain a pick count.
        foreach (var side in new[] { 0, 1 })
        {
            var offer = Assert.Single(driver.Send(side, EventCode.DraftScreenReady).Sends);
            Assert.Equal((side, EventCode.DraftPickTurn), (offer.To, offer.Code));
            Assert.DoesNotContain("one", (string)offer.Data![0]);
            Assert.DoesNotContain("two", (string)offer.Data![0]);
        }
        foreach (var side in new[] { 0, 1 })
        {
            // The same formation event is refused before the side's team has arrived and accepted
            // after it, so the order of the two matters.
            Assert.True(driver.Send(side, EventCode.Formation, 1, picked[side]).IsRefused, "a formation before the team lists");
            Assert.False(driver.Send(side, EventCode.DraftTeam, Team(picked[side])).IsRefused);
            var formation = Assert.Single(driver.Send(side, EventCode.Formation, 2, picked[side]).Sends);
            Assert.Equal((1 - side, EventCode.OpponentFormation), (formation.To, formation.Code));
        }
        // The first side to clear gets no answer. The second one's report brings each side exactly
        // a coin toss and then the board.
        Assert.Empty(driver.Send(0, EventCode.DraftCleared).Sends);
        var start = driver.Send(1, EventCode.DraftCleared);
        foreach (var side in new[] { 0, 1 })
            Assert.Equal([EventCode.CoinToss, EventCode.BoardFeed], Codes(start, side).Select(c => c.Code));
    }
}
