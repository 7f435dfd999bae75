/*
 * Runs the practice bot's turn on a real board with a scripted random source, and checks which
 * tiles move, when they move and when the turn ends. BotsTurn prepares the board and the
 * opponent's three pips and records the time of each completed swap. Each random try uses three
 * numbers: column, row and direction. A completed swap spends a pip, while a refused one does not,
 * so the bot keeps trying until no pip is lit.
 */
using System.Numerics;
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Tests.Board;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Tests.Match;

public class PracticeBotTests
{
    /// <summary>A practice board on the bot's turn with the opponent's three pips lit; swaps are recorded with their time.</summary>
    static (BoardFixture Board, List<double> Swaps) BotsTurn(params string[] cells)
    {
        // Each argument overrides one cell, so "2,1=." empties column 2, row 1; without arguments
        // the standard board is used.
        var board = new BoardFixture(Boards.With(cells));
        TurnTemplates.AddHud(board.World, board.Pvp);
        board.Pvp.gridRef = board.Grid;
        board.Pvp.whosePlayerTurn = false;
        board.Pvp.firstRoundOver = true;
        // A pip counts as lit by the scale of its first child, so setting that scale gives the bot
        // its three moves.
        foreach (var pip in board.Pvp.opponentTurnObject) pip.Children[0].LocalScale = new Vector3(PVPManager.PipLitScale);
        var swaps = new List<double>();
        // The event marks completed swaps only, so a try that the board refuses leaves no time in
        // the list.
        board.Grid.OnTileSwapEnd += (_, _) => swaps.Add(board.World.Clock.Time);
        return (board, swaps);
    }

    [Fact]
    public void Three_swaps_at_the_drawn_places_half_a_second_apart_from_five_and_a_half_seconds()
    {
        var (board, swaps) = BotsTurn();
        using var _ = board;
        // Column 1 moved left reaches column 0, row 1 moved up reaches row 0.
        var random = new ScriptedRandom(1, 1, 2, 3, 1, 1, 5, 4, 0);
        // The script is read in threes: 1,1,2 moves the tile at (1,1) left to (0,1), 3,1,1 moves
        // (3,1) up to (3,0), and 5,4,0 moves (5,4) down to (5,5). The tiles are captured before
        // the turn so that the same objects can be looked for at their destinations.
        var moved = new[] { board[1, 1], board[3, 1], board[5, 4] };
        (int X, int Y)[] destinations = [(0, 1), (3, 0), (5, 5)];
        var arrived = new List<S_Tile>();
        // The number of arrivals so far selects the destination to look at, so the swaps must
        // complete in the scripted order.
        board.Grid.OnTileSwapEnd += (_, _) => arrived.Add(board[destinations[arrived.Count].X, destinations[arrived.Count].Y]);
        var start = board.World.Clock.Time;

        board.Pvp.StartRoutine(new PracticeBot(random).EnemyBotTurn(board.Pvp));
        board.Game.RunFor(8);

        // Column and row are drawn from 1 upwards, so a move left or up from the lowest draw still
        // ends on the board at index 0.
        Assert.Equal([(1, 6), (1, 5), (0, 4)], random.Asked.Take(3));
        Assert.Equal(9, random.Asked.Count);
        Assert.Equal(moved, arrived);
        Assert.Equal(3, swaps.Count);
        double[] expected = [5.5, 6.0, 6.5];
        // The small upper margin allows for the clock advancing in frames; a swap before its due
        // time fails.
        for (var i = 0; i < 3; i++) Assert.InRange(swaps[i] - start, expected[i], expected[i] + 0.05);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Nine draws are three swaps of three numbers each. The veteran also completes three swaps but
    /// asks for no random number at all.
    /// </summary>
    [Theory]
    [InlineData(PracticeDifficulty.Rookie, 9)]
    [InlineData(PracticeDifficulty.Veteran, 0)]
    public void The_rookie_of_a_new_player_draws_its_swaps_at_random_and_the_veteran_plans_instead(PracticeDifficulty difficulty, int draws)
    {
        var (board, swaps) = BotsTurn();
        using var _ = board;
        var random = new ScriptedRandom(1, 1, 2, 3, 1, 1, 5, 4, 0);
        board.Pvp.practiceBot = new PracticeBot(random);
        board.Pvp.practiceMode = true;
        board.Pvp.practiceDifficulty = difficulty;

        // Started through the controller and not on the bot directly, so that the controller's
        // difficulty setting takes part.
        board.Pvp.StartRoutine(board.Pvp.EnemyBotTurn());
        board.Game.RunFor(8);

        Assert.Equal(draws, random.Asked.Count);
        Assert.Equal(3, swaps.Count);
        Assert.Equal(difficulty != PracticeDifficulty.Rookie, board.Pvp.BotCasts);
    }

    [Fact]
    public void A_refused_swap_is_made_up_for_until_the_last_pip_is_spent_and_the_board_resolves()
    {
        // The first draw swaps with an empty cell, which the board refuses: the turn has a move left after three tries.
        var (board, swaps) = BotsTurn("2,1=.");
        using var _ = board;
        // The first triple, 1,1,3, moves (1,1) right into the empty cell (2,1). The fourth triple,
        // 4,3,2, is there for the extra try that makes up for it.
        var random = new ScriptedRandom(1, 1, 3, 3, 1, 1, 5, 4, 0, 4, 3, 2);
        var start = board.World.Clock.Time;

        board.Pvp.StartRoutine(new PracticeBot(random).EnemyBotTurn(board.Pvp));
        // By 6.7 seconds the tries at 5.5, 6.0 and 6.5 are over, but only two succeeded, so the
        // pip at index 2 is still lit and the turn goes on.
        board.Game.RunFor(6.7);
        Assert.Equal(2, swaps.Count);
        Assert.True(PVPManager.IsPipLit(board.Pvp.opponentTurnObject, 2));
        Assert.False(board.Pvp.returnFillStatus);

        board.Game.RunFor(1.5);
        Assert.Equal(3, swaps.Count);
        Assert.InRange(swaps[2] - start, 7.0, 7.05);
        Assert.False(PVPManager.AnyPipLit(board.Pvp.opponentTurnObject));
        // Either outcome is accepted, because at this moment the board may still be filling or may
        // already have reported that it is done.
        Assert.True(board.Pvp.returnFillStatus || board.Grid.isFilling);
        // No fifth try once the moves are used up.
        Assert.Equal(12, random.Asked.Count);
        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_swap_while_the_game_is_paused_is_refused_and_spends_no_pip()
    {
        var (board, swaps) = BotsTurn();
        using var _ = board;
        board.World.Clock.TimeScale = 0f;
        // The two tiles are neighbours, so the swap is not refused for distance; stopped time is
        // the condition under test.
        board.Grid.SwapTiles(board[1, 1], board[2, 1]);
        Assert.Empty(swaps);
        Assert.True(PVPManager.IsPipLit(board.Pvp.opponentTurnObject, 0));
    }
}
