/*
 * Checks the dealt board and what depends on it: the search for lines, repeatability from a seed,
 * and the comparison of the two players' reports. The first tests call OpeningBoard directly,
 * while the later ones play a match through MatchDriver up to the point where colour reports are
 * accepted. The seed is the thread through them: it decides the whole deal, and it appears in the
 * log when the players' boards disagree.
 */
using Microsoft.Extensions.Logging;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Server.Match;

namespace Tarnhollow.Server.Tests.Match;

public class BoardTests
{
    /// <summary>
    /// A fresh board must offer a move but contain no finished line. The fixed seeds make a failure
    /// repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(99)]
    [InlineData(12345)]
    public void The_opening_board_has_no_line_and_a_move_and_the_feed_fills_every_column(int seed)
    {
        var board = OpeningBoard.Deal(new Random(seed));

        Assert.Equal(MatchRules.Cells, board.Initial.Length);
        Assert.False(OpeningBoard.HasLine(board.Initial));
        Assert.True(OpeningBoard.HasMove(board.Initial));
        Assert.Equal(MatchRules.FeedLength, board.Upcoming.Length);
        Assert.All(board.Initial.Concat(board.Upcoming), c => Assert.InRange(c, 0, MatchRules.TileColours - 1));
    }

    [Fact]
    public void A_line_is_seen_across_and_up()
    {
        // The values run 0 to 4 over and over, which leaves no line. The 9 written below occurs
        // nowhere else, so the line found can only be those three neighbouring cells.
        var cells = Enumerable.Range(0, MatchRules.Cells).Select(i => i % 5).ToArray();
        Assert.False(OpeningBoard.HasLine(cells));
        cells[OpeningBoard.Index(2, 4)] = cells[OpeningBoard.Index(3, 4)] = cells[OpeningBoard.Index(4, 4)] = 9;
        Assert.True(OpeningBoard.HasLine(cells));
    }

    [Fact]
    public void The_same_seed_deals_the_same_match()
    {
        // Returns the opening board and the first refill, so that the comparison covers tiles
        // dealt during play as well as at the start. The mover's swaps have to be used up before
        // the report is sent.
        static (object[] board, object[] refill) Play(int seed)
        {
            var driver = new MatchDriver(seed);
            var start = driver.QuickOpening();
            driver.UseMoves();
            var refill = driver.Send(driver.Match.Mover, EventCode.ColourReport, new[] { 1, 1, 1, 1, 1 }, 4, new[] { 0, 1, 2, 3 });
            return (start.Sends.First(s => s.Code == EventCode.BoardFeed).Data!, refill.Sends[0].Data!);
        }

        var (board1, refill1) = Play(42);
        var (board2, refill2) = Play(42);
        var (board3, _) = Play(43);

        Assert.Equal(board1, board2);
        Assert.Equal(refill1, refill2);
        Assert.NotEqual(board1, board3);
    }

    [Fact]
    public void Boards_that_report_different_steps_are_logged_as_diverged_with_the_seed()
    {
        var driver = new MatchDriver(seed: 314);
        driver.QuickOpening();
        driver.UseMoves();
        var mover = driver.Match.Mover;

        // One report alone is no divergence, and neither is a matching second one. Reports are
        // compared in pairs, whichever side comes first: here the other player leads, and in the
        // second pair the mover does.
        driver.Send(1 - mover, EventCode.ColourReport, new[] { 1, 1, 1, 1, 1 }, 2, new[] { 0, 1 });
        Assert.DoesNotContain(driver.Log.Lines, l => l.Level == LogLevel.Warning);
        driver.Send(mover, EventCode.ColourReport, new[] { 1, 1, 1, 1, 1 }, 2, new[] { 0, 1 });
        Assert.DoesNotContain(driver.Log.Lines, l => l.Level == LogLevel.Warning);
        // The second pair differs only in its last array, 5 against 6, which must give exactly one
        // warning.
        driver.Send(mover, EventCode.ColourReport, new[] { 1, 1, 1, 1, 1 }, 1, new[] { 5 });
        driver.Send(1 - mover, EventCode.ColourReport, new[] { 1, 1, 1, 1, 1 }, 1, new[] { 6 });

        var warning = Assert.Single(driver.Log.Lines, l => l.Level == LogLevel.Warning);
        // With the seed in the warning, the same match can be dealt again.
        Assert.Contains("314", warning.Text);
    }
}
