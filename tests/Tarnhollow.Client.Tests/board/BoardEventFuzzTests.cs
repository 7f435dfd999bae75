/*
 * Drives an online board with a seeded stream of events, about a third of them junk and the rest
 * shaped like real ones with occasional damage, then checks the state it settles into. Each round
 * delivers one event, sometimes starts a fill on top, and runs one to three frames, so events land
 * at varied points of a running cascade. The assertions come only after the loop, so the log is
 * what reveals an error from an earlier round.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Board;

/// <summary>Thousands of random and mutated board events: nothing may throw and every cell must keep one tile.</summary>
public class BoardEventFuzzTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Random_and_mutated_events_never_break_the_board(int seed, bool swapTurnMode)
    {
        using var board = new BoardFixture(online: true, practice: false);
        board.Grid.swapTurnMode = swapTurnMode;
        // All randomness comes from this one generator, so a failing seed replays the same events
        // in the same order. An extra draw anywhere shifts everything after it.
        var random = new Random(seed);
        var server = board.Game;
        server.Receive(EventCode.BoardFeed, new object[] { Colours(random, 42), Colours(random, 48) });
        board.Game.RunFor(2);

        for (var i = 0; i < 2000; i++)
        {
            var (code, content) = random.Next(3) == 0 ? Garbage(random) : Mutated(random);
            server.Receive(code, content);
            if (random.Next(4) == 0) board.Grid.DoFill();
            if (board.Pvp.returnClickedStatus && random.Next(8) == 0) board.Pvp.returnClickedStatus = false;
            board.Game.Frames(random.Next(1, 4));
        }
        // Must come before the long run: a cascade still waiting for a colour would leave
        // fillRoutine set and fail the null check below.
        FeedEveryColumn(board, random);
        board.Game.RunFor(30);

        Assert.DoesNotContain(board.Game.Log, l => l.Level == LogLevel.Error);
        Assert.Null(board.Grid.fillRoutine);
        board.AssertConsistent();
    }

    static int[] Colours(Random random, int count) => [.. Enumerable.Range(0, count).Select(_ => random.Next(5))];

    // Well-formed events, sometimes with one thing wrong.
    static (byte, object?) Mutated(Random random)
    {
        // The upper bound of Next is exclusive, hence the + 1 to include RefillColours. Codes in
        // the range without an arm of their own get a refill's content.
        var code = (byte)random.Next(EventCode.BoardFeed, EventCode.RefillColours + 1);
        object[] content = code switch
        {
            EventCode.BoardFeed => [Colours(random, 42), Colours(random, 48)],
            EventCode.PerformSwap => Swap(random),
            EventCode.RemotePress => [random.Next(7), random.Next(6)],
            _ => Refill(random),
        };
        if (random.Next(3) != 0) return (code, content);
        var at = random.Next(content.Length);
        // Damages one element: a number from -3 to 11, a string, an array of arbitrary length with
        // values from -8 to 8, or a prefix of the array already there. The last arm leaves a
        // non-array as it is, so some "mutated" events stay well formed.
        content[at] = random.Next(4) switch
        {
            0 => random.Next(-3, 12),
            1 => "x",
            2 => Colours(random, random.Next(0, 60)).Select(c => c * random.Next(-2, 3)).ToArray(),
            _ => content[at] is int[] a ? a[..random.Next(a.Length + 1)] : content[at],
        };
        return (code, random.Next(5) == 0 ? content[..random.Next(content.Length + 1)] : content);
    }

    static object[] Swap(Random random)
    {
        var (x, y) = (random.Next(7), random.Next(6));
        var (dx, dy) = random.Next(4) switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
        // Clamping at the edge can name the same cell twice: x = 6 with dx = 1 gives 6 again, so a
        // tile may be asked to swap with itself.
        return [x, y, Math.Clamp(x + dx, 0, 6), Math.Clamp(y + dy, 0, 5)];
    }

    static object[] Refill(Random random)
    {
        var n = random.Next(1, 8);
        return [Colours(random, n), Enumerable.Range(0, n).Select(_ => random.Next(7)).ToArray()];
    }

    static (byte, object?) Garbage(Random random)
    {
        var code = (byte)random.Next(45, 60);
        object? Element() => random.Next(4) switch
        {
            0 => random.Next(-100, 100),
            1 => "garbage",
            2 => Colours(random, random.Next(0, 50)),
            _ => null,
        };
        return random.Next(5) switch
        {
            0 => (code, null),
            1 => (code, random.Next()),
            _ => (code, Enumerable.Range(0, random.Next(0, 6)).Select(_ => Element()).ToArray()),
        };
    }

    // The server sends a colour for every refill; top every queue up so the last cascade can finish.
    static void FeedEveryColumn(BoardFixture board, Random random)
    {
        // Sixty entries for each of seven columns, 420 in all; colours and columns are parallel
        // arrays and must have equal length.
        var columns = Enumerable.Range(0, 7).SelectMany(x => Enumerable.Repeat(x, 60)).ToArray();
        board.Game.Receive(EventCode.RefillColours, new object[] { Colours(random, columns.Length), columns });
    }
}
