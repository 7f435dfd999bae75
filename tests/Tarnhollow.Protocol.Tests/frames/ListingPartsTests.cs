using System.Text;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Protocol.Tests.Frames;

public class ListingPartsTests
{
    static RoomListing Room(int n, int propCount, string text) =>
        new($"Room {n} {text}", Enumerable.Range(0, propCount).ToDictionary(i => $"key {i} {text}", i => $"{text} {n} {i}"), n % 2, 2);

    static RoomsFrame Read(byte[] frame)
    {
        var decoded = FrameCodec.DecodeServerFrame(frame);
        Assert.Null(decoded.Refusal);
        return Assert.IsType<RoomsFrame>(decoded.Frame);
    }

    [Theory]
    [InlineData(0, 0, "a")]
    [InlineData(1, 3, "a")]
    [InlineData(200, 5, "quick play")]
    [InlineData(500, 16, "wide room")]
    // Escaped on the wire: each character of these takes six bytes or more.
    [InlineData(120, 6, "Zoë 李 \u0001 👍 \"")]
    public void A_listing_goes_as_numbered_parts_of_at_most_8_KiB_that_read_back_as_the_whole(int rooms, int props, string text)
    {
        var listing = Enumerable.Range(0, rooms).Select(n => Room(n, props, text)).ToArray();

        var frames = ListingParts.Encode(listing);

        Assert.All(frames, f => Assert.InRange(f.Length, 1, FrameCodec.MaxFrameBytes));
        var parts = frames.Select(Read).ToArray();
        Assert.Equal(Enumerable.Range(1, frames.Length), parts.Select(p => p.Part));
        Assert.All(parts, p => Assert.Equal(frames.Length, p.Parts));
        var back = parts.SelectMany(p => p.Rooms).ToArray();
        Assert.Equal(listing.Select(r => (r.Name, r.Players, r.Max)), back.Select(r => (r.Name, r.Players, r.Max)));
        Assert.Equal(listing.Select(r => r.Props), back.Select(r => r.Props));
        // Parts are full: a listing is not cut into more frames than its size needs.
        Assert.True(frames.Length <= 1 + frames.Sum(f => f.Length) / (FrameCodec.MaxFrameBytes - 300));
    }

    [Fact]
    public void A_single_part_reads_as_the_codec_writes_it()
    {
        var listing = new[] { Room(1, 2, "x") };
        Assert.Equal(Encoding.UTF8.GetString(FrameCodec.Encode(new RoomsFrame(listing))), Encoding.UTF8.GetString(ListingParts.Encode(listing).Single()));
    }

    [Fact]
    public void A_room_too_big_for_a_frame_of_its_own_does_not_fit()
    {
        var wide = new RoomListing("wide", Enumerable.Range(0, 16).ToDictionary(i => $"{i:D2}" + new string('€', 62), _ => new string('€', 64)), 1, 2);
        Assert.False(ListingParts.Fits(wide));
        Assert.True(ListingParts.Fits(Room(1, 16, "a")));
        Assert.Throws<ArgumentException>(() => ListingParts.Encode([wide]));
    }

    [Fact]
    public void The_assembler_takes_a_listing_once_a_whole_run_is_in_and_a_new_run_replaces_a_broken_one()
    {
        var assembler = new ListingAssembler();
        RoomListing[] Rooms(params int[] n) => [.. n.Select(i => Room(i, 1, "a"))];
        string[] Names(RoomListing[]? l) => [.. l!.Select(r => r.Name)];

        Assert.Equal(Names(Rooms(1)), Names(assembler.Add(new RoomsFrame(Rooms(1)))));
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(1, 2), 1, 3)));
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(3), 2, 3)));
        // A new run starts before the old one ended: the old one's parts are dropped.
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(4), 1, 2)));
        Assert.Equal(Names(Rooms(4, 5)), Names(assembler.Add(new RoomsFrame(Rooms(5), 2, 2))));
        // A part out of place drops its run until the next first part.
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(6), 1, 3)));
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(7), 3, 3)));
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(8), 2, 3)));
        Assert.Null(assembler.Add(new RoomsFrame(Rooms(9), 3, 3)));
        Assert.Empty(assembler.Add(new RoomsFrame([]))!);
    }

    [Theory]
    [InlineData("""{"op":"rooms","rooms":[],"part":0,"parts":1}""")]
    [InlineData("""{"op":"rooms","rooms":[],"part":3,"parts":2}""")]
    [InlineData("""{"op":"rooms","rooms":[],"part":1,"parts":0}""")]
    public void Part_numbers_out_of_place_are_refused(string json) =>
        Assert.NotNull(FrameCodec.DecodeServerFrame(Encoding.UTF8.GetBytes(json)).Refusal);
}
