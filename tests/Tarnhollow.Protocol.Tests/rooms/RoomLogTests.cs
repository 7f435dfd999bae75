/*
 * Checks the room log's JSON in both directions and the size bound of the writer that builds it
 * entry by entry. The tests share a head without entries and a set of sample entries; a helper
 * feeds entries to a writer, whose ToJson joins them to the head. The result is then decoded and
 * compared, or compared as text where member names and order matter.
 */
using System.Text;
using System.Text.Json;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Tests.Rooms;

public class RoomLogTests
{
    /// <summary>
    /// The second player has no third value, so the tests can see an absent member being left out
    /// of the JSON.
    /// </summary>
    static readonly RoomLog Head = new(RoomLog.CurrentFormat, "5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14", "Test Match 7", "TestMatch", "1", -1234567,
        new() { ["Game Mode"] = "TestMatch", ["Room Name"] = "Ås \"den\"", ["QuickPlay"] = "True" }, 1767268800000,
        [new RoomLogPlayer(0, "Ann", 41), new RoomLogPlayer(1, "Bøb")], false, []);

    // Every shape an entry takes: no side, no code, each payload element kind, an empty payload, a refusal.
    static readonly RoomLogEntry[] Entries =
    [
        new(0, RoomLogKind.Join, 0),
        new(15, RoomLogKind.Join, 1),
        new(20, RoomLogKind.In, 0, 14, [new[] { 1, 2, 3, 4, 5 }, new[] { 0, 1, 2, 3, 4 }, "Ann ✓"]),
        new(21, RoomLogKind.Out, 1, 54, ["Ann ✓"]),
        new(3_000, RoomLogKind.In, 1, 15, [0, 0, 1, 0], "not the mover's turn"),
        new(3_001, RoomLogKind.In, 0, 17, []),
        new(3_002, RoomLogKind.In, 0, 20),
        new(16_000, RoomLogKind.Tick),
        new(16_000, RoomLogKind.Out, 0, 59, [int.MinValue]),
        new(90_000_000_000, RoomLogKind.Leave, 1),
    ];

    /// <summary>
    /// Adds in the order given and never checks for a cut, so a test may hand over more than the
    /// bound holds.
    /// </summary>
    static RoomLogWriter Written(int maxBytes, IEnumerable<RoomLogEntry> entries)
    {
        var writer = new RoomLogWriter(maxBytes);
        foreach (var entry in entries) writer.Add(entry);
        return writer;
    }

    static string Json(RoomLogEntry entry) => Encoding.UTF8.GetString(RoomLogJson.Encode(Head with { Entries = [entry] }));

    [Fact]
    public void A_written_log_reads_back_entry_for_entry_and_encodes_to_the_same_text()
    {
        var json = Written(64 * 1024, Entries).ToJson(Head);

        var log = RoomLogJson.Decode(json);
        Assert.Equal((Head.Match, Head.Room, Head.Plugin, Head.Version, Head.Seed, Head.OpenedAt, false),
            (log.Match, log.Room, log.Plugin, log.Version, log.Seed, log.OpenedAt, log.Cut));
        Assert.Equal(Head.Props, log.Props);
        Assert.Equal(Head.Players, log.Players);
        Assert.Equal(Entries.Length, log.Entries.Length);
        for (var i = 0; i < Entries.Length; i++)
        {
            var (want, got) = (Entries[i], log.Entries[i]);
            // Record equality compares arrays by reference, so Data is taken out here and compared
            // element by element on the next line.
            Assert.Equal(want with { Data = null }, got with { Data = null });
            Assert.Equal(want.Data, got.Data);
        }
        // The writer and RoomLogJson.Encode must agree byte for byte, though one builds the text
        // by steps and the other at once.
        Assert.Equal(json, RoomLogJson.Encode(log));
    }

    [Fact]
    public void Absent_members_are_left_out_and_the_names_are_the_documented_ones()
    {
        var text = Encoding.UTF8.GetString(Written(1024, [Entries[4], Entries[7]]).ToJson(Head));
        Assert.StartsWith("""{"format":1,"match":"5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14","room":"Test Match 7","plugin":"TestMatch","version":"1","seed":-1234567,""", text);
        Assert.Contains("""{"side":1,"name":"Bøb"}""".Replace("ø", "\\u00F8"), text);
        Assert.EndsWith(""","cut":false,"entries":[{"t":3000,"kind":"in","side":1,"code":15,"data":[0,0,1,0],"refused":"not the mover\u0027s turn"},{"t":16000,"kind":"tick"}]}""", text);
    }

    [Theory]
    [InlineData(RoomLogWriter.MinimumBytes)]
    [InlineData(700)]
    [InlineData(5_000)]
    public void A_log_that_would_pass_its_bound_ends_on_the_cut_marker_at_the_first_entry_left_out(int maxBytes)
    {
        // At roughly 70 bytes each, 200 entries come to about 14,000 bytes, well past the 5,000 of
        // the last case.
        var many = Enumerable.Range(0, 200).Select(i => new RoomLogEntry(i * 10, RoomLogKind.In, i % 2, 13, [new[] { 9, 8, 7, 6, 5 }, 2, new[] { 3, 4 }])).ToArray();
        var writer = Written(maxBytes, many);

        Assert.True(writer.Cut);
        Assert.True(writer.Bytes <= maxBytes, $"{writer.Bytes} bytes kept under a bound of {maxBytes}");
        var log = RoomLogJson.Decode(writer.ToJson(Head));
        Assert.True(log.Cut);
        // The last entry is the marker, so this is both the number of real entries and the index
        // of the first one left out. With six kept, the marker must carry the time of many[6],
        // which is 60.
        var kept = log.Entries.Length - 1;
        Assert.Equal(new RoomLogEntry(many[kept].T, RoomLogKind.Cut), log.Entries[^1]);
        Assert.Equal(many.Take(kept).Select(e => e.T), log.Entries.Take(kept).Select(e => e.T));
        // The next entry would not have fitted beside the marker's room: the bound is used, not merely kept.
        Assert.True(writer.Bytes + Encoding.UTF8.GetByteCount(Json(many[kept])) > maxBytes - 100);

        // After the cut an entry is dropped without an error, and the count, which includes the
        // marker, stays as it was.
        writer.Add(many[0]);
        Assert.Equal(log.Entries.Length, writer.Count);
    }

    /// <summary>
    /// In order: another format number, a missing seed, a fractional number in a payload, and an
    /// array where an object belongs.
    /// </summary>
    [Theory]
    [InlineData("""{"format":2,"match":"m","room":"r","plugin":"p","version":"1","seed":1,"props":{},"openedAt":0,"players":[],"cut":false,"entries":[]}""", "format 2")]
    [InlineData("""{"format":1,"match":"m","room":"r","plugin":"p","version":"1","props":{},"openedAt":0,"players":[],"cut":false,"entries":[]}""", "")]
    [InlineData("""{"format":1,"match":"m","room":"r","plugin":"p","version":"1","seed":1,"props":{},"openedAt":0,"players":[],"cut":false,"entries":[{"t":1,"kind":"in","data":[1.5]}]}""", "")]
    [InlineData("""[]""", "")]
    public void A_text_that_is_not_a_log_of_this_format_is_refused_with_a_reason(string json, string reason)
    {
        var error = Assert.ThrowsAny<JsonException>(() => RoomLogJson.Decode(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(reason, error.Message);
    }
}
