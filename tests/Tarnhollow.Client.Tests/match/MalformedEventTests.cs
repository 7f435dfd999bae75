/*
 * Feeds match events to the battle client and checks what each one does to the match. Every case
 * builds its own online battle, delivers a valid board and lets it settle before the event under
 * test goes in. Two tables supply the cases: one of payloads that must leave everything alone, one
 * of payloads that must have an effect. Both theories compare text snapshots from State taken
 * before and after the event, and the first also compares the warning counts from Warnings. A
 * third theory follows a defeat ruling, which has to wait for a hand-over before it shows.
 */
using System.Text;
using Tarnhollow.Client.Tests.Battle;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>Every code the client handles, with payloads a server we do not control might send: each is refused with a warning and changes nothing.</summary>
public class MalformedEventTests
{
    /// <summary>
    /// Builds an array of one repeated number, so Ints(42, 9) is forty-two nines and Ints(5) is
    /// five zeros. A row can then get the length right and the values wrong, or the reverse.
    /// </summary>
    static int[] Ints(int length, int value = 0) => Enumerable.Repeat(value, length).ToArray();

    /// <summary>
    /// Each row breaks one payload by its count, its element types or its range. The content is
    /// typed as a nullable object because some rows send null, a bare number or a bare string
    /// instead of an array. The numeric rows include NaN, infinity and 1L &lt;&lt; 40, which does
    /// not fit an int, so a careless cast would show up here.
    /// </summary>
    public static TheoryData<byte, object?> Malformed() => new()
    {
        // The board.
        { EventCode.BoardFeed, null },
        { EventCode.BoardFeed, 7 },
        { EventCode.BoardFeed, new object[] { Ints(42) } },
        { EventCode.BoardFeed, new object[] { Ints(41), Ints(48) } },
        { EventCode.BoardFeed, new object[] { Ints(42, 9), Ints(48) } },
        { EventCode.BoardFeed, new object[] { "board", Ints(48) } },
        { EventCode.PerformSwap, new object[] { 1, 2, 3 } },
        { EventCode.PerformSwap, new object[] { 1, 2, 1, 6 } },
        { EventCode.PerformSwap, new object[] { -1, 0, 0, 0 } },
        { EventCode.PerformSwap, new object[] { 1, 2, "1", 3 } },
        { EventCode.PerformSwap, new object[] { double.NaN, 2, 1, 3 } },
        { EventCode.PerformSwap, new object[] { int.MaxValue, 2, 1, 3 } },
        { EventCode.PerformSwap, new object[] { 1L << 40, 2, 1, 3 } },
        { EventCode.RemotePress, new object[] { 99 } },
        { EventCode.RemotePress, new object[] { 2, 3 } },
        { EventCode.RemotePress, new object[] { "15" } },
        { EventCode.RefillColours, new object[] { new[] { 1, 2 }, new[] { 1 } } },
        { EventCode.RefillColours, new object[] { new[] { 9 }, new[] { 1 } } },
        { EventCode.RefillColours, new object[] { new[] { 1 }, new[] { 7 } } },
        { EventCode.RefillColours, new object[] { new[] { 1 }, "columns" } },
        { EventCode.RefillColours, "colours" },
        // Team setup.
        { EventCode.EnemyTeam, null },
        { EventCode.EnemyTeam, new object[] { 3, new[] { 1, 2, 3, 4, 6 } } },
        { EventCode.EnemyTeam, new object[] { 1, new[] { 1, 2, 3 } } },
        { EventCode.EnemyTeam, new object[] { 1, new[] { 1, 2, 3, 4, 6, 7 } } },
        { EventCode.EnemyTeam, new object[] { 1.0, new[] { 1, 2, 3, 4, 6 } } },
        { EventCode.EnemyTeam, new object[] { 1, new[] { 1, 2, 3, 4, int.MaxValue } } },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 4, 3, 2, 1 }, Ints(5) } },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 4, 3, 2, 1, 0 } } },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 0, 0, 1, 2, 3 }, Ints(5) } },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 4, 3, 2, 1, 0 }, "health" } },
        // The turn cycle.
        { EventCode.SkillCheckAsked, new object[] { 1 } },
        { EventCode.SkillPhaseCondition, new object[] { 3 } },
        { EventCode.SkillPhaseCondition, new object[] { } },
        { EventCode.SkillPhaseCondition, new object[] { "1" } },
        { EventCode.TurnHandedOver, new object[] { 2 } },
        { EventCode.TurnHandedOver, new object[] { -1 } },
        { EventCode.TurnHandedOver, null },
        { EventCode.TurnHandedOver, new object[] { double.PositiveInfinity } },
        { EventCode.CoinToss, new object[] { 5 } },
        { EventCode.CoinToss, "1" },
        { EventCode.MovesUsedUp, new object[] { 1 } },
        { EventCode.MovesUsedUp, 0 },
        { EventCode.Result, null },
        { EventCode.Result, new object[] { "won" } },
        { EventCode.Result, new object[] { 1, 1 } },
        { EventCode.LostConnection, new object[] { 0 } },
        // Commanders.
        { EventCode.EnemyDefeated, new object[] { 5 } },
        { EventCode.EnemyDefeated, new object[] { -1 } },
        { EventCode.EnemyDefeated, new object[] { "0" } },
        { EventCode.EnemyDefeated, null },
        { EventCode.OwnDefeated, new object[] { 5 } },
        { EventCode.OwnDefeated, new object[] { 0, 1 } },
        { EventCode.TargetMarked, new object[] { 9 } },
        { EventCode.TargetMarked, new object[] { new[] { 0 } } },
        { EventCode.TargetCleared, new object[] { int.MinValue } },
        { EventCode.CastReplayed, new object[] { 0, 5, -1, 1 } },
        { EventCode.CastReplayed, new object[] { 0, 1, 5, 1 } },
        { EventCode.CastReplayed, new object[] { 100, 1, -1, 1 } },
        { EventCode.CastReplayed, new object[] { 0, 1, -1 } },
        { EventCode.CastReplayed, new object[] { 0, 1, -1, 3 } },
        { EventCode.PlacedCastReplayed, new object[] { 1, 10, 7, 0, 1 } },
        { EventCode.PlacedCastReplayed, new object[] { 1, 10, 0, 6, 1 } },
        { EventCode.PlacedCastReplayed, new object[] { 1, 10, 0, 1, "x" } },
        { EventCode.PlacedCastReplayed, new object[] { 1e300, 10, 0, 1, 1 } },
    };

    /// <summary>
    /// Runs once per row of Malformed. The event passes through the same Receive call as a good
    /// one, so the refusal is tested where events enter the client.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_event_is_refused_with_a_warning_and_the_match_is_unchanged(byte code, object? content)
    {
        // A new battle for each row keeps a change or a warning from one case out of the next.
        using var battle = new BattleFixture(practice: false, online: true, withBoard: true);
        // A valid feed comes first so that there is a board to compare. With six to a row, (i / 6
        // + i) % 2 gives a chequerboard: i = 0 and 7 give 0, i = 1 and 6 give 1. No two neighbours
        // share a colour, so the board starts without a match to clear.
        battle.Game.Receive(EventCode.BoardFeed, new object[] { Ints(42).Select((_, i) => (i / 6 + i) % 2).ToArray(), Ints(48, 3) });
        battle.Game.RunFor(3);
        // Taken only after the run above; tiles still settling would alter the snapshot without
        // any event.
        var before = State(battle);
        var warnings = Warnings(battle);

        battle.Game.Receive(code, content);
        // Gives a delayed effect, such as a started routine, time to appear before the second
        // snapshot.
        battle.Game.RunFor(4);

        Assert.Equal(before, State(battle));
        // Exactly one more warning: silence fails the case, and so does a payload reported twice.
        Assert.Equal(warnings + 1, Warnings(battle));
        Assert.Contains(battle.Game.Log, l => l.Level == LogLevel.Warning && l.Text.Contains("refused"));
        // A payload that reaches the log as an error fails, even when the state is unchanged.
        Assert.DoesNotContain(battle.Game.Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// One good payload for each of nine codes that also appear in the table above. For
    /// SkillCheckAsked, MovesUsedUp and LostConnection the good payload is null, which is why an
    /// array is malformed there.
    /// </summary>
    public static TheoryData<byte, object?> WellFormed() => new()
    {
        { EventCode.PerformSwap, new object[] { 1, 2, 1, 3 } },
        { EventCode.RefillColours, new object[] { new[] { 1 }, new[] { 1 } } },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 4, 3, 2, 1, 0 }, Ints(5) } },
        { EventCode.SkillCheckAsked, null },
        { EventCode.TurnHandedOver, new object[] { 0 } },
        { EventCode.CoinToss, new object[] { 0 } },
        { EventCode.MovesUsedUp, null },
        { EventCode.Result, new object[] { 1 } },
        { EventCode.LostConnection, null },
    };

    // The same watch sees a well-formed event: the table above is refused, not overlooked.
    [Theory]
    [MemberData(nameof(WellFormed))]
    public void A_well_formed_event_of_the_same_codes_changes_the_match(byte code, object? content)
    {
        using var battle = new BattleFixture(practice: false, online: true, withBoard: true);
        battle.Game.Receive(EventCode.BoardFeed, new object[] { Ints(42).Select((_, i) => (i / 6 + i) % 2).ToArray(), Ints(48, 3) });
        battle.Game.RunFor(3);
        // Same board and same waiting time as in the refusal test, so the payload is what differs
        // between the two.
        var before = State(battle);

        battle.Game.Receive(code, content);
        battle.Game.RunFor(4);

        // One differing field anywhere in the snapshot is enough; which one depends on the code.
        Assert.NotEqual(before, State(battle));
    }

    // A ruling comes among the mover's own swaps and casts in an order that differs between the two clients; it
    // applies where both stand at the same point, the next hand-over (or the result), not as it arrives.
    [Theory]
    [InlineData(EventCode.EnemyDefeated, 0)]
    [InlineData(EventCode.OwnDefeated, 4)]
    public void A_well_formed_ruling_defeats_its_commander_at_the_next_hand_over(byte code, int slot)
    {
        // The slots in the two rows, 0 and 4, are the two ends of a team; the table above has 5
        // and -1 refused.
        using var battle = new BattleFixture(practice: false, online: true, withBoard: true);
        battle.Game.Receive(EventCode.BoardFeed, new object[] { Ints(42).Select((_, i) => (i / 6 + i) % 2).ToArray(), Ints(48, 3) });
        battle.Game.RunFor(3);
        // The same slot number points into a different team depending on the code, so the
        // commander is picked by code first.
        var ruled = code == EventCode.EnemyDefeated ? battle.Enemy[slot] : battle.Player[slot];

        battle.Game.Receive(code, new object[] { slot });
        battle.Game.RunFor(4);
        // Four seconds after the ruling the commander still stands, so time alone does not apply
        // it.
        Assert.False(ruled.isDefeated);

        // The hand-over is what carries the waiting ruling out.
        battle.Game.Receive(EventCode.TurnHandedOver, new object[] { 0 });
        battle.Game.RunFor(1);

        Assert.True(ruled.isDefeated);
        // Checks everyone else on both teams, so a ruling applied to the wrong side or slot is
        // caught.
        Assert.All(battle.Player.Concat(battle.Enemy).Where(c => c != ruled), c => Assert.False(c.isDefeated));
    }

    /// <summary>
    /// Counts from the start of the battle, setup included, so callers compare two readings and do
    /// not expect zero.
    /// </summary>
    static int Warnings(BattleFixture battle) => battle.Game.Log.Count(l => l.Level == LogLevel.Warning);

    // What an event could change: the board and its queues, both teams, the controller's turn and result, the room.
    static string State(BattleFixture battle)
    {
        // Needs a battle built with a board, since the grid is read without a null check. A field
        // left out of this text is one whose change no test here would notice, so new match state
        // that an event can touch belongs in it.
        var grid = battle.Grid!;
        var pvp = battle.Pvp;
        var text = new StringBuilder();
        // Tiles are written row by row in a fixed order, so two texts differ when a tile changes
        // type or colour. A tile with no coloured part adds only its type.
        for (var y = 0; y < grid.yDim; y++)
            for (var x = 0; x < grid.xDim; x++)
                text.Append(grid.tiles[x, y].type).Append(grid.tiles[x, y].GetColored?.Color).Append(' ');
        // Only the length of each queue is written, not the colours in it.
        text.Append('|').AppendJoin(",", grid.receivedColorServer.Select(q => q.serverColor.Count));
        // A tuple prints its values in order, which keeps the text comparable and shows the
        // differing value when an assert fails.
        text.Append('|').Append((grid._gridStarted, grid.isFilling, grid.fillRoutine != null, grid.awaitTillTilesMoved));
        foreach (var c in battle.Player.Concat(battle.Enemy))
            text.Append('|').Append((c.commanderID, c.currentHealth, c.charges, c.isTargeted, c.isDefeated, c.relativeOrder));
        text.Append('|').Append((pvp.whosePlayerTurn, pvp.matchStarted, pvp.matchEnded, pvp.enemyTeamFilled, pvp.lastRecordedTimerInstance,
            pvp.returnClickedStatus, pvp.returnFillStatus, pvp.turnCount, pvp.enablePostPhaseSkill));
        // The count of sent events is included, so an answer raised to the server counts as a
        // change too.
        text.Append('|').Append((battle.World.Realtime.InRoom, battle.Sent.Count));
        return text.ToString();
    }
}
