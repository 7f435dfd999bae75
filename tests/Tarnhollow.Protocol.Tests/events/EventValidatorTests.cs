/*
 * Holds the event payload records and EventValidator to the same rules. Refusal returns null for a
 * payload it accepts and otherwise a sentence naming the fault, and ValidPayloads supplies a
 * well-formed payload for a code. Two tables of broken payloads run through one shared assertion
 * that looks for a fragment of that sentence, so the wording of refusals is under test as well.
 * The remaining tests call the records themselves, turning values into object arrays with
 * ToPayload and back with Decode, whose result says whether it was refused and carries the value.
 */
using Tarnhollow.Protocol.Events;

namespace Tarnhollow.Protocol.Tests.Events;

public class EventValidatorTests
{
    /// <summary>
    /// Each code becomes a test case of its own, so a failure names the code it belongs to.
    /// </summary>
    public static TheoryData<byte> Codes() => new(ValidPayloads.AllCodes());

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_code_accepts_its_well_formed_payload_and_refuses_a_bare_value(byte code)
    {
        Assert.Null(EventValidator.Refusal(code, ValidPayloads.For(code)));
        Assert.Equal("the payload is not an array", EventValidator.Refusal(code, 5));
        // An int[] is refused like the bare 5, because only an object array counts as a payload:
        // arrays of value types do not convert to object[] in C#. A sender must box its integers
        // one by one, and only nested lists travel as int[].
        Assert.Equal("the payload is not an array", EventValidator.Refusal(code, new int[] { 1, 2 }));
    }

    [Fact]
    public void The_codes_of_both_directions_are_the_only_ones_known()
    {
        var client = Enumerable.Range(0, 256).Where(EventCode.IsClientCode).ToArray();
        var server = Enumerable.Range(0, 256).Where(EventCode.IsServerCode).ToArray();
        // The totals are fixed on purpose of this check: adding or removing a code means changing
        // the number here, and its place must also satisfy the ranges below.
        Assert.Equal(24, client.Length);
        Assert.Equal(29, server.Length);
        // The digest and its mismatch, and the room's word of an opponent away and back, stand beside the match's own ranges, where a client that predates them ignores them.
        Assert.All(client, c => Assert.True(c is >= 13 and <= 46 || c == EventCode.TurnDigest, $"{c}"));
        // In this pattern "and" binds tighter than "or", so it reads as the range 50 to 106, or
        // one of the three named codes outside the condition's range.
        Assert.All(server, c => Assert.True(c is >= 50 and <= 106 or EventCode.DigestsDisagree or EventCode.OpponentAway or EventCode.OpponentBack, $"{c}"));
        for (var code = 0; code < 256; code++)
        {
            var known = EventCode.IsClientCode(code) || EventCode.IsServerCode(code);
            var refusal = EventValidator.Refusal((byte)code, ValidPayloads.For((byte)code));
            // Tests both directions over every byte value: an unknown code must be refused with
            // exactly this sentence, and a known one must never be. A code counts as known when
            // either direction claims it.
            Assert.Equal(!known, refusal == $"{code} is not a match event code");
        }
    }

    // Each row: a code, a payload that breaks one rule, and the words of the refusal that name it.
    public static TheoryData<byte, object?, string> Malformed() => new()
    {
        // Absent where required, present where none is carried.
        { EventCode.PerformSwap, null, "absent" },
        { EventCode.BoardFeed, null, "absent" },
        { EventCode.TurnHandedOver, null, "absent" },
        { EventCode.SkillCheckAsked, new object[] { 1 }, "1 elements, not 0" },
        // Not an array.
        { EventCode.RefillColours, "0,1", "not an array" },
        { EventCode.Result, 1, "not an array" },
        // Wrong element types for the position, including numbers that are no 32-bit integers.
        { EventCode.PerformSwap, new object[] { 1, "2", 3, 4 }, "element 1 (y) is not an integer" },
        { EventCode.PerformSwap, new object[] { 1, 2, 3L, 4 }, "element 2 (x) is not an integer" },
        { EventCode.TurnHandedOver, new object[] { double.NaN }, "element 0 (player) is not an integer" },
        { EventCode.Damage, new object[] { 1, 1e300 }, "element 1 (damage) is not an integer" },
        { EventCode.Damage, new object[] { 1, long.MaxValue }, "element 1 (damage) is not an integer" },
        { EventCode.Damage, new object[] { 1.0f, 5 }, "element 0 (slot) is not an integer" },
        { EventCode.EnemyTeam, new object[] { 1, new long[] { 1, 2, 3, 4, 5 } }, "element 1 (hero IDs) is not an integer array" },
        { EventCode.EnemyTeam, new object[] { new[] { 1 }, ValidPayloads.Team }, "element 0 (formation) is not an integer" },
        { EventCode.BoardFeed, new object[] { ValidPayloads.Repeat(42, 0), 7 }, "element 1 (upcoming colours) is not an integer array" },
        { EventCode.OpponentName, new object?[] { null }, "element 0 (opponent name) is not a string" },
        { EventCode.DraftPickTurn, new object[] { 3 }, "element 0 (instruction) is not a string" },
        // Slots out of range.
        { EventCode.EnemyDefeated, new object[] { 5 }, "element 0 (slot) is 5, outside 0 to 4" },
        { EventCode.OwnDefeated, new object[] { -1 }, "element 0 (slot) is -1, outside 0 to 4" },
        { EventCode.TargetMarked, new object[] { int.MaxValue }, "outside 0 to 4" },
        { EventCode.OpponentPick, new object[] { 7, 3 }, "element 0 (slot) is 7" },
        { EventCode.CastReplayed, new object[] { 1, 2, 5, 0 }, "element 2 (target) is 5, outside -1 to 4" },
        { EventCode.PlacedCastReplayed, new object[] { int.MinValue, 10, 1, 1, 0 }, "element 0 (caster)" },
        // Coordinates out of range.
        { EventCode.PerformSwap, new object[] { 7, 0, 6, 0 }, "element 0 (x) is 7, outside 0 to 6" },
        { EventCode.PerformSwap, new object[] { 0, 0, 0, 6 }, "element 3 (y) is 6, outside 0 to 5" },
        { EventCode.RemotePress, new object[] { -1, 2 }, "element 0 (x) is -1" },
        { EventCode.PlacedCastReplayed, new object[] { 1, 10, 3, 6, 0 }, "element 3 (y) is 6" },
        { EventCode.RefillColours, new object[] { new[] { 0 }, new[] { 7 } }, "element 1 (columns) entry 0 is 7, outside 0 to 6" },
        // Enumerations the table fixes.
        { EventCode.BoardFeed, new object[] { ValidPayloads.Repeat(42, 5), ValidPayloads.Repeat(48, 0) }, "element 0 (board colours) entry 0 is 5" },
        { EventCode.BoardFeed, new object[] { ValidPayloads.Repeat(42, 0), ValidPayloads.Repeat(48, 6) }, "holds 6" },
        { EventCode.RefillColours, new object[] { new[] { 7 }, new[] { 0 } }, "element 0 (colours) entry 0 is 7" },
        { EventCode.EnemyTeam, new object[] { 3, ValidPayloads.Team }, "element 0 (formation) is 3, outside 1 to 2" },
        { EventCode.OpponentFormation, new object[] { 0, ValidPayloads.Team }, "element 0 (formation) is 0" },
        { EventCode.CastReplayed, new object[] { 24, 0, 0, 0 }, "element 0 (skill kind) is 24, outside 0 to 23" },
        { EventCode.CastReplayed, new object[] { 0, 0, 0, 3 }, "element 3 (cast variant) is 3, outside 0 to 2" },
        { EventCode.SkillPhaseCondition, new object[] { 3 }, "element 0 (condition) is 3" },
        { EventCode.TurnHandedOver, new object[] { 2 }, "element 0 (player) is 2" },
        { EventCode.CoinToss, new object[] { -1 }, "element 0 (player) is -1" },
        { EventCode.Result, new object[] { 3 }, "element 0 (outcome) is 3" },
        { EventCode.RemotePress, new object[] { 16 }, "element 0 (seconds left) is 16, outside 0 to 15" },
        // Arrays of the wrong length.
        { EventCode.PerformSwap, new object[] { 1, 2, 3 }, "3 elements, not 4" },
        { EventCode.RemotePress, new object[] { 1, 2, 3 }, "3 elements, not 1 to 2" },
        { EventCode.RemotePress, Array.Empty<object>(), "0 elements, not 1 to 2" },
        { EventCode.EnemyTeam, new object[] { 1, new[] { 1, 2, 3, 4 } }, "element 1 (hero IDs) has 4 entries, not 5" },
        { EventCode.OwnTeamShuffled, new object[] { new[] { 0, 1, 2, 3, 4, 5 }, ValidPayloads.Team }, "has 6 entries, not 5" },
        { EventCode.BoardFeed, new object[] { ValidPayloads.Repeat(41, 0), ValidPayloads.Repeat(48, 0) }, "has 41 entries, not 42" },
        { EventCode.BoardFeed, new object[] { ValidPayloads.Repeat(42, 0), ValidPayloads.Repeat(47, 0) }, "has 47 entries, fewer than 48" },
        { EventCode.RefillColours, new object[] { new[] { 0, 1 }, new[] { 0 } }, "2 colours for 1 columns" },
        { EventCode.DraftPickTurn, new object[] { "a", "b" }, "2 elements, not 0 to 1" },
    };

    /// <summary>
    /// In the refusals "element" is a position in the payload and "entry" a position inside a
    /// nested array, both from 0. A swap of 0, 0, 0, 6 passes its first three elements and fails at
    /// element 3, since x runs from 0 to 6 and y from 0 to 5; those 7 by 6 tiles are the 42 entries
    /// of a board. Integers must be boxed as int: 3L and 1.0f are refused although their values
    /// would fit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_payload_is_refused_with_its_fault(byte code, object? content, string fault)
    {
        var refusal = EventValidator.Refusal(code, content);
        Assert.NotNull(refusal);
        // A case-sensitive search for part of the sentence, so a row may give only the words that
        // matter to it, such as "absent". Rewording a refusal breaks the rows that quote it.
        Assert.Contains(fault, refusal);
    }

    // The same kinds of faults in what clients send, which the plugin checks with the same records.
    public static TheoryData<byte, object?, string> MalformedFromClients() => new()
    {
        { EventCode.ColourReport, new object[] { new[] { 1, 1, 1, 1, 1 }, 2, new[] { 0 } }, "2 tiles cleared but 1 columns" },
        { EventCode.ColourReport, new object[] { new[] { 1, 1, 1, 1 }, 1, new[] { 0 } }, "element 0 (tile counts) has 4 entries, not 5" },
        { EventCode.ColourReport, new object[] { new[] { 1, 1, 43, 1, 1 }, 1, new[] { 0 } }, "entry 2 is 43, outside 0 to 42" },
        { EventCode.ColourReport, new object[] { new[] { 1, 1, 1, 1, 1 }, -1, Array.Empty<int>() }, "element 1 (tiles cleared) is -1" },
        { EventCode.OwnTeam, new object[] { ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, 7 }, "element 6 (player name) is not a string" },
        { EventCode.OwnTeam, new object[] { ValidPayloads.Team, new[] { 0, 1, 2, 3, 9 }, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, "Ada" }, "element 1 (colours) entry 4 is 9" },
        { EventCode.OwnTeam, new object[] { ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, new string('n', 33) }, "longer than 32 characters" },
        { EventCode.SwapRequest, new object[] { 0, 0, 0, -1 }, "element 3 (y) is -1" },
        { EventCode.SecondsLeft, new object[] { -1 }, "element 0 (seconds left) is -1" },
        { EventCode.TimerOver, new object[] { 0 }, "element 0 (reason) is 0, outside 1 to 3" },
        { EventCode.SkillAnswer, new object[] { 3 }, "element 0 (answer) is 3" },
        { EventCode.BoardSettled, new object[] { 0 }, "1 elements, not 0" },
        { EventCode.EnemyShuffled, new object[] { new[] { 0, 1, 2, 3, 5 }, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team }, "element 0 (relative orders) entry 4 is 5" },
        { EventCode.EnemyShuffled, new object[] { ValidPayloads.Team }, "1 elements, not 7" },
        { EventCode.TargetChosen, new object[] { -1 }, "element 0 (slot) is -1" },
        { EventCode.Damage, new object[] { 5, 10 }, "element 0 (slot) is 5" },
        { EventCode.Cast, new object[] { 9, 5, 0, 0 }, "element 1 (caster) is 5" },
        { EventCode.PlacedCast, new object[] { 0, 10, 7, 0, 0 }, "element 2 (x) is 7" },
        { EventCode.HealAll, new object[] { "40" }, "element 0 (heal amount) is not an integer" },
        { EventCode.Heal, new object[] { 10, 9 }, "element 1 (slot) is 9" },
        { EventCode.TeamDown, new object[] { 0 }, "element 0 (side) is 0, outside 1 to 2" },
        { EventCode.DraftOpening, new object[] { "Ada", 2 }, "element 1 (marker) is 2" },
        { EventCode.DraftOpening, new object[] { 1, "Ada" }, "element 0 (player name) is not a string" },
        { EventCode.DraftPick, new object[] { 5, 1 }, "element 0 (slot) is 5" },
        { EventCode.DraftTeam, new object[] { ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, ValidPayloads.Team, new[] { 0, 0, 0, 0, 24 } }, "element 5 (skill kinds) entry 4 is 24" },
        { EventCode.Formation, new object[] { 1, ValidPayloads.Team, 0 }, "3 elements, not 2" },
        { EventCode.Damage, new object[] { 1, 10, 2 }, "element 2 (team) is 2, outside 0 to 1" },
        { EventCode.Damage, new object[] { 1, 10, 0, 0 }, "4 elements, not 2 to 3" },
        { EventCode.TurnDigest, new object[] { 0, 0, new[] { 1, 2 }, new int[10] }, "element 0 (turn) is 0" },
        { EventCode.TurnDigest, new object[] { 3, 2, new[] { 1, 2 }, new int[10] }, "element 1 (moment) is 2, outside 0 to 1" },
        { EventCode.TurnDigest, new object[] { 3, 0, new[] { 1 }, new int[10] }, "element 2 (hash) has 1 entries, not 2" },
        { EventCode.TurnDigest, new object[] { 3, 0, new[] { 1, 2 }, new int[5] }, "element 3 (health) has 5 entries, not 10" },
        { EventCode.DigestsDisagree, new object[] { 3 }, "1 elements, not 2" },
        { EventCode.OpponentAway, new object[] { OpponentAway.MaxSeconds + 1 }, "outside 0 to 3600" },
    };

    /// <summary>
    /// Refusal is told the code but not who sent it, so both tables share one assertion. Some rows
    /// break a rule between elements rather than within one: a colour report that says 2 tiles were
    /// cleared but lists 1 column is refused, though each element is valid alone. The last row ties
    /// OpponentAway.MaxSeconds to 3600 through its text, so changing that constant means changing
    /// the row.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedFromClients))]
    public void A_malformed_client_payload_is_refused_with_its_fault(byte code, object? content, string fault) =>
        A_malformed_payload_is_refused_with_its_fault(code, content, fault);

    /// <summary>
    /// The validator refuses a name longer than 32 characters, so the records have to cut it when
    /// they build the payload: 33 becomes 32, while 32 and 31 stay as they are. Without the cut a
    /// long name would have its whole event refused.
    /// </summary>
    [Theory]
    [InlineData(32, 32)]
    [InlineData(33, 32)]
    [InlineData(31, 31)]
    public void Names_are_cut_to_the_length_they_travel_with_and_then_read_back(int length, int sent)
    {
        var name = new string('n', length);
        // The last number of each tuple is the name's position in the payload: OwnTeam puts it at
        // 6, behind its six lists, the other two at 0.
        var payloads = new[]
        {
            (EventCode.OwnTeam, new OwnTeam(ValidPayloads.Lists(), name).ToPayload(), 6),
            (EventCode.DraftOpening, new DraftOpening(name).ToPayload(), 0),
            (EventCode.OpponentName, new OpponentName(name).ToPayload(), 0),
        };
        foreach (var (code, payload, index) in payloads)
        {
            Assert.Null(EventValidator.Refusal(code, payload));
            Assert.Equal(sent, ((string)payload[index]).Length);
        }
    }

    [Fact]
    public void A_name_is_never_cut_inside_a_surrogate_pair()
    {
        // The emoji takes two UTF-16 units, so after 31 letters it fills units 32 and 33. A cut at
        // 32 would keep half of the pair and leave an invalid string, so the whole character goes
        // and 31 remain. After 30 letters the pair ends exactly at 32 and is kept.
        var name = new string('n', 31) + "\U0001F600" + "tail";
        Assert.Equal(new string('n', 31), MatchRules.FitPlayerName(name));
        Assert.Equal(new string('n', 30) + "\U0001F600", MatchRules.FitPlayerName(new string('n', 30) + "\U0001F600" + "tail"));
    }

    /// <summary>
    /// A relay changes the code and passes the content on, so the payload valid under the client's
    /// code must also be valid under the server's. Changing the shape of one record of such a pair
    /// without the other fails here.
    /// </summary>
    [Fact]
    public void What_a_client_raises_is_still_well_formed_under_the_code_it_is_relayed_as()
    {
        // RelayedAs returns 0 for a code that is not relayed, which the filter drops.
        var relayed = ValidPayloads.AllCodes().Where(c => EventCode.RelayedAs(c) != 0).ToArray();
        // Compared in order, so AllCodes has to yield these five in ascending order.
        Assert.Equal(new byte[] { 31, 32, 34, 35, 43 }, relayed);
        foreach (var code in relayed)
        {
            Assert.True(EventCode.IsServerCode(EventCode.RelayedAs(code)));
            Assert.Null(EventValidator.Refusal(EventCode.RelayedAs(code), ValidPayloads.For(code)));
        }
    }

    /// <summary>
    /// The team is an optional third element, 1 for OwnTeam and 0 for EnemyTeam. A report without
    /// it decodes to Unstated, which is also what the constructor assumes when no team is given.
    /// </summary>
    [Fact]
    public void A_damage_report_names_the_team_it_struck_and_one_of_two_elements_names_none()
    {
        Assert.Equal(new DamageReport(2, 40, DamageReport.OwnTeam), DamageReport.Decode(new object[] { 2, 40, 1 }).Value);
        Assert.Equal(new DamageReport(2, 40), DamageReport.Decode(new object[] { 2, 40 }).Value);
        Assert.Equal(DamageReport.Unstated, DamageReport.Decode(new object[] { 2, 40 }).Value.Team);
        // An unstated team is left out of the payload instead of being written as a number, while
        // EnemyTeam is written although it is 0. A reader must therefore go by the element count,
        // not treat 0 as missing.
        Assert.Equal(new object[] { 2, 40 }, new DamageReport(2, 40).ToPayload());
        Assert.Equal(new object[] { 2, 40, 0 }, new DamageReport(2, 40, DamageReport.EnemyTeam).ToPayload());
    }

    [Fact]
    public void A_digest_carries_its_64_bit_hash_in_two_halves_and_reads_back_equal()
    {
        // Both halves of this hash have their top bit set, so as 32-bit integers they are
        // negative: 0x80000001 is -2147483647 and 0xfffffffe is -2. Joining them without dropping
        // the sign extension of the lower half would turn the upper half into 0xffffffff, which
        // the comparison of Hash below would catch.
        var digest = TurnDigest.Of(12, TurnDigest.AtResult, 0x8000_0001_ffff_fffe, [1, 2, 3, 4, 5, 0, 0, 0, 0, 9]);
        var read = TurnDigest.Decode(digest.ToPayload()).Value;
        Assert.Equal(0x8000_0001_ffff_fffeUL, read.Hash);
        Assert.True(read.SameState(digest));
        // The ten health values are two runs of five, and index 1 selects the second run.
        Assert.Equal(new[] { 0, 0, 0, 0, 9 }, read.HealthOf(1).ToArray());
        // Equal hashes are not enough for SameState: one health value off, 8 instead of 9, makes
        // the states differ, and so does the other moment on the next line.
        Assert.False(read.SameState(TurnDigest.Of(12, TurnDigest.AtResult, 0x8000_0001_ffff_fffe, [1, 2, 3, 4, 5, 0, 0, 0, 0, 8])));
        Assert.False(read.SameState(TurnDigest.Of(12, TurnDigest.HandOver, 0x8000_0001_ffff_fffe, [1, 2, 3, 4, 5, 0, 0, 0, 0, 9])));
    }

    /// <summary>
    /// The number of elements alone decides the meaning: two are the x and y of a tile, one is the
    /// seconds left. ToPayload must keep to the same counts, or a press would be read as a time.
    /// </summary>
    [Fact]
    public void Event_52_reads_a_press_from_two_integers_and_the_seconds_left_from_one()
    {
        Assert.Equal(RemotePress.Tile(new(2, 5)), RemotePress.Decode(new object[] { 2, 5 }).Value);
        Assert.Equal(RemotePress.Seconds(9), RemotePress.Decode(new object[] { 9 }).Value);
        Assert.Equal(new object[] { 9 }, RemotePress.Seconds(9).ToPayload());
        Assert.Equal(new object[] { 2, 5 }, RemotePress.Tile(new(2, 5)).ToPayload());
    }

    /// <summary>
    /// Null and an empty array are both accepted here, unlike for BoardFeed, where null is refused
    /// as absent. Null decodes to an instruction with empty text, so a reader gets a value and
    /// needs no case for a missing one.
    /// </summary>
    [Fact]
    public void Event_101_without_a_payload_is_the_empty_instruction()
    {
        Assert.Equal(new Instruction(""), Instruction.Decode(null).Value);
        Assert.False(Instruction.Decode(Array.Empty<object>()).IsRefused);
    }

    /// <summary>
    /// Decode checks that there are five relative orders but lets the 9 through, whereas
    /// EnemyShuffled refuses even a 5 in the same kind of list. Whoever reads RelativeOrders must
    /// check an entry's range before using it as an index.
    /// </summary>
    [Fact]
    public void Event_56_keeps_a_relative_order_that_no_commander_has_for_the_receiver_to_skip()
    {
        var shuffle = OwnTeamShuffle.Decode(new object[] { new[] { 0, 1, 9, 3, 4 }, ValidPayloads.Team });
        Assert.False(shuffle.IsRefused);
        Assert.Equal(9, shuffle.Value.RelativeOrders[2]);
    }

    /// <summary>
    /// The record holds only the counts and the columns; ToPayload derives element 1 from the
    /// number of columns, here 3 for 6, 6, 0. Repeated columns stay, one entry for each tile.
    /// Decoding compares that number with the list's length, so the two must be written together.
    /// </summary>
    [Fact]
    public void Event_13_sends_the_number_of_cleared_tiles_before_their_columns()
    {
        var report = new ColourReport([1, 2, 3, 4, 5], [6, 6, 0]);
        var payload = report.ToPayload();
        Assert.Equal(3, payload[1]);
        var decoded = ColourReport.Decode(payload);
        Assert.Equal(report.Columns, decoded.Value.Columns);
        Assert.Equal(report.Counts, decoded.Value.Counts);
    }
}
