using System.Text;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Protocol.Tests.Frames;

public class FrameCodecTests
{
    static readonly Dictionary<string, string> Props = new() { ["Game Mode"] = "TestMatch", ["Turbo"] = "False", ["Room Name"] = "" };

    public static TheoryData<string, Frame> EveryOp() => new()
    {
        { "hello", new HelloFrame("1.0", "Ada", "tok") },
        { "lobby", new LobbyFrame() },
        { "joinRandom", new JoinRandomFrame(Props) },
        { "create", new CreateFrame("Test Match 12", Props, ["Game Mode", "Turbo"], 2, "TestMatch") },
        { "raise", new RaiseFrame(15, [1, 2, 1, 3]) },
        { "leave", new LeaveFrame() },
        { "ping", new PingFrame(-7) },
        { "welcome", new WelcomeFrame("p-1") },
        { "rooms", new RoomsFrame([new RoomListing("Test Match 3", Props, 1, 2)]) },
        { "joined", new JoinedFrame("Test Match 3", 1, ["Ada", "Bo"]) },
        { "joined", new JoinedFrame("Test Match 3", 0, ["Ada"], "5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14") },
        { "joinRandomFailed", new JoinRandomFailedFrame() },
        { "createFailed", new CreateFailedFrame("the name is in use") },
        { "event", new EventFrame(50, [new[] { 0, 4 }, "x", -3]) },
        { "left", new LeftFrame() },
        { "pong", new PongFrame(int.MaxValue) },
        { "error", new ErrorFrame("unknown op 'x'") },
        { "joined", new JoinedFrame("Test Match 3", 0, ["Ada"], "5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14", "0A1B2C3D4E5F60718293A4B5C6D7E8F9") },
        { "resume", new ResumeFrame("5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14", "0A1B2C3D4E5F60718293A4B5C6D7E8F9") },
        { "resumed", new ResumedFrame("Test Match 3", 1, ["Ada", "Bo"], "5f0c2e8d9a7b4c1e8f3a6b2d0c9e7f14", "9F8E", 2) },
        { "history", new HistoryFrame(2, 2, "H4sIAAAA") },
        { "resumeFailed", new ResumeFailedFrame("the token has been used") },
    };

    /// <summary>
    /// The base type decides the direction, so the rows of EveryOp need no flag of their own.
    /// </summary>
    static bool FromClient(Frame frame) => frame is ClientFrame;

    /// <summary>
    /// Copies the result of either decoder into a DecodedFrame of the common base type, so that a
    /// theory can mix both directions. The flag tells who sent the text, not who reads it.
    /// </summary>
    static DecodedFrame<Frame> Decode(string json, bool fromClient)
    {
        var utf8 = Encoding.UTF8.GetBytes(json);
        if (fromClient)
        {
            var c = FrameCodec.DecodeClientFrame(utf8);
            return new(c.Frame, c.Refusal);
        }
        var s = FrameCodec.DecodeServerFrame(utf8);
        return new(s.Frame, s.Refusal);
    }

    [Theory]
    [MemberData(nameof(EveryOp))]
    public void Every_op_travels_with_its_op_first_and_reads_back_the_same(string op, Frame frame)
    {
        var json = Encoding.UTF8.GetString(FrameCodec.Encode(frame));
        // Encoding must put op first, although decoding takes it at any position, as the next test
        // shows.
        Assert.StartsWith($"{{\"op\":\"{op}\"", json);

        var back = Decode(json, FromClient(frame));
        Assert.Null(back.Refusal);
        Assert.Equal(frame.GetType(), back.Frame!.GetType());
        // Encodes the decoded frame again and compares the text. This covers nested lists and
        // dictionaries without depending on how two frames compare them.
        Assert.Equal(json, Encoding.UTF8.GetString(FrameCodec.Encode(back.Frame)));
        // A frame of the other direction is not one this side reads.
        Assert.StartsWith("unknown op", Decode(json, !FromClient(frame)).Refusal);
    }

    [Fact]
    public void Members_carry_the_names_of_the_wire_and_op_may_come_last_among_unknown_members()
    {
        // The op comes last, so it has to be found before the other members can be given a type.
        // The nested "op":"ping" must not be mistaken for it: only the outer object counts. The
        // missing token is allowed and leaves its default.
        var hello = Decode("""{"name":"Ada","extra":{"op":"ping"},"version":"1","list":[1,{"a":2}],"op":"hello"}""", true);
        Assert.Equal(new HelloFrame("1", "Ada"), hello.Frame);

        var create = (CreateFrame)Decode("""{"name":"R","props":{"Turbo":"True"},"lobbyProps":["Turbo"],"max":2,"plugin":"TestMatch","op":"create"}""", true).Frame!;
        Assert.Equal(("R", "True", "Turbo", 2, "TestMatch"), (create.Name, create.Props["Turbo"], create.LobbyProps.Single(), create.Max, create.Plugin));

        var joined = (JoinedFrame)Decode("""{"op":"joined","room":"R","you":0,"players":["Ada"],"seat":9}""", false).Frame!;
        Assert.Equal(("R", 0, "Ada"), (joined.Room, joined.You, joined.Players.Single()));

        var rooms = (RoomsFrame)Decode("""{"rooms":[{"name":"R","props":{},"players":1,"max":2,"ping":3}],"op":"rooms"}""", false).Frame!;
        Assert.Equal(("R", 1, 2), (rooms.Rooms[0].Name, rooms.Rooms[0].Players, rooms.Rooms[0].Max));

        // Pins the types that data decodes to: a number becomes an int and an inner array an
        // int[], even when empty. The validator and the message decoders tell elements apart by
        // exactly these types.
        var ev = (EventFrame)Decode("""{"data":[[0,1,2],"name",-5,[]],"code":53,"op":"event"}""", false).Frame!;
        Assert.Equal(53, ev.Code);
        Assert.Equal(new object[] { new[] { 0, 1, 2 }, "name", -5, Array.Empty<int>() }, ev.Data);

        // A missing data member and an empty array stay distinct, null against no elements,
        // because some event codes require a payload and others carry none. An explicit null is
        // refused instead.
        Assert.Null(((RaiseFrame)Decode("""{"op":"raise","code":17}""", true).Frame!).Data);
        Assert.Empty(((RaiseFrame)Decode("""{"op":"raise","code":17,"data":[]}""", true).Frame!).Data!);
    }

    /// <summary>
    /// The text goes into the JSON unquoted. 1.0 and 1e2 are whole numbers but not written as
    /// integers, so they are refused along with 1.5; NaN and 0x10 are not JSON at all. The test
    /// asks only whether there is a refusal, not which.
    /// </summary>
    [Theory]
    [InlineData("2147483647", true)]
    [InlineData("-2147483648", true)]
    [InlineData("0", true)]
    [InlineData("2147483648", false)]
    [InlineData("-2147483649", false)]
    [InlineData("1.5", false)]
    [InlineData("1.0", false)]
    [InlineData("1e2", false)]
    [InlineData("1E+2", false)]
    [InlineData("99999999999999999999999", false)]
    [InlineData("NaN", false)]
    [InlineData("-Infinity", false)]
    [InlineData("0x10", false)]
    [InlineData("null", false)]
    [InlineData("true", false)]
    public void An_int_is_a_json_integer_in_the_32_bit_range(string number, bool isInt)
    {
        // The same number is tried in three places: a typed member, an element of data, and an
        // entry of an array inside data. The rule must hold in each, or a number refused in one
        // would slip through in another.
        Assert.Equal(isInt, Decode($$"""{"op":"ping","t":{{number}}}""", true).Refusal is null);
        Assert.Equal(isInt, Decode($$"""{"op":"event","code":50,"data":[{{number}}]}""", false).Refusal is null);
        Assert.Equal(isInt, Decode($$"""{"op":"event","code":50,"data":[[1,{{number}}]]}""", false).Refusal is null);
    }

    public static TheoryData<string, bool, string> Refused() => new()
    {
        { """{"op":"resume","room":"r","token":""}""", true, "resume: token must have 1 to 64 characters" },
        { """{"op":"history","part":3,"parts":2,"data":""}""", false, "history: part is 3, outside 1 to 2" },
        { "not json", true, "the frame is not JSON" },
        { """{"op":"ping","t":1""", true, "the frame is not JSON" },
        { """[{"op":"ping","t":1}]""", true, "the frame is not a JSON object" },
        { """{"t":1}""", true, "the frame has no op" },
        { """{"op":7,"t":1}""", true, "op is not a string" },
        { """{"op":"dance"}""", true, "unknown op 'dance'" },
        { """{"op":"hello","name":"Ada"}""", true, "hello: a required member is missing" },
        { """{"op":"hello","version":"1","name":null}""", true, "hello: bad value at $.name" },
        { """{"op":"hello","version":"12345678901234567","name":""}""", true, "hello: version is longer than 16 characters" },
        { $$"""{"op":"hello","version":"1","name":"{{new string('n', 33)}}"}""", true, "hello: name is longer than 32 characters" },
        { $$"""{"op":"hello","version":"1","name":"","token":"{{new string('t', 1025)}}"}""", true, "hello: token is longer than 1024 characters" },
        { """{"op":"create","name":"","props":{},"lobbyProps":[],"max":2,"plugin":"TestMatch"}""", true, "create: name must have 1 to 64 characters" },
        { $$"""{"op":"create","name":"{{new string('r', 65)}}","props":{},"lobbyProps":[],"max":2,"plugin":"TestMatch"}""", true, "create: name must have 1 to 64" },
        { """{"op":"create","name":"R","props":{},"lobbyProps":[],"max":3,"plugin":"TestMatch"}""", true, "create: max is 3, outside 1 to 2" },
        { """{"op":"create","name":"R","props":{},"lobbyProps":[],"max":0,"plugin":"TestMatch"}""", true, "create: max is 0" },
        { """{"op":"create","name":"R","props":{"a":1},"lobbyProps":[],"max":2,"plugin":"TestMatch"}""", true, "create: bad value at $.props.a" },
        { $$"""{"op":"create","name":"R","props":{{Map(17, 1)}},"lobbyProps":[],"max":2,"plugin":"T"}""", true, "create: props has 17 keys, more than 16" },
        { $$"""{"op":"create","name":"R","props":{"{{new string('k', 65)}}":""},"lobbyProps":[],"max":2,"plugin":"T"}""", true, "create: props has a key longer than 64" },
        { $$$"""{"op":"joinRandom","expected":{"k":"{{{new string('v', 65)}}}"}}""", true, "joinRandom: expected has a value longer than 64" },
        { """{"op":"joinRandom","expected":{"k":null}}""", true, "joinRandom: expected has a value that is not a string" },
        { """{"op":"ping","t":"5"}""", true, "ping: bad value at $.t" },
        { $$"""{"op":"create","name":"R","props":{},"lobbyProps":{{Keys(17)}},"max":2,"plugin":"T"}""", true, "create: lobbyProps has 17 keys" },
        { """{"op":"raise","code":200}""", true, "raise: code is 200, outside 0 to 199" },
        { """{"op":"raise","code":-1}""", true, "raise: code is -1" },
        { """{"op":"raise","code":15,"data":5}""", true, "raise: data is not an array" },
        { """{"op":"raise","code":15,"data":null}""", true, "raise: data is not an array" },
        { """{"op":"raise","code":15,"data":[true]}""", true, "raise: data element 0 is not an int, a string or an array of ints" },
        { """{"op":"raise","code":15,"data":[1,{"x":1}]}""", true, "raise: data element 1 is not an int" },
        { """{"op":"raise","code":15,"data":[[[1]]]}""", true, "raise: data element 0 holds something that is not an int" },
        { """{"op":"raise","code":15,"data":[["1"]]}""", true, "raise: data element 0 holds something" },
        { """{"op":"event","code":49}""", false, "event: code is 49, outside 50 to 255" },
        { """{"op":"event","code":256}""", false, "event: code is 256" },
        { """{"op":"joined","room":"R","you":2,"players":[]}""", false, "joined: you is 2, outside 0 to 1" },
        { """{"op":"rooms","rooms":[{"name":"R","props":{},"players":3,"max":2}]}""", false, "rooms: rooms: players is 3, outside 0 to 2" },
    };

    /// <summary>
    /// The reason is compared from its start, so a row may leave out the end: "create: max is 0"
    /// also matches a message that goes on with the range.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_frame_that_breaks_a_rule_is_refused_with_its_reason(string json, bool fromClient, string reason)
    {
        var decoded = Decode(json, fromClient);
        // A refused frame must not come back half read, so callers can go by either member.
        Assert.Null(decoded.Frame);
        Assert.StartsWith(reason, decoded.Refusal);
    }

    [Fact]
    public void A_frame_of_8_KiB_is_read_and_one_byte_more_is_refused()
    {
        // The space before the closing quotes is needed because a raw string cannot end in a quote
        // of its own. It becomes the first character of the pad value and is counted in
        // head.Length.
        var head = """{"op":"ping","t":1,"pad":" """;
        // The 2 stands for the closing quote and brace. With a limit of 8192 bytes and a head of
        // 27 characters, 8163 letters fill the frame exactly. Characters can be counted as bytes
        // since the text is pure ASCII, which the next line confirms.
        var exact = head + new string('x', FrameCodec.MaxFrameBytes - head.Length - 2) + "\"}";
        Assert.Equal(FrameCodec.MaxFrameBytes, Encoding.UTF8.GetByteCount(exact));
        Assert.Equal(new PingFrame(1), Decode(exact, true).Frame);

        // The extra letter goes inside the pad value, so the JSON stays well formed and the size
        // is the only reason left to refuse it.
        var over = exact.Insert(head.Length, "x");
        Assert.Equal("the frame is over 8 KiB", Decode(over, true).Refusal);
    }

    /// <summary>
    /// Encoding throws where decoding returns a refusal: a bad element here is a mistake in the
    /// calling program, not input from the other side. ThrowsAny accepts derived exceptions, so the
    /// exact type is left open.
    /// </summary>
    [Fact]
    public void A_payload_element_without_a_wire_form_is_not_encoded()
    {
        Assert.ThrowsAny<Exception>(() => FrameCodec.Encode(new RaiseFrame(15, [1.5])));
        Assert.ThrowsAny<Exception>(() => FrameCodec.Encode(new RaiseFrame(15, [new long[] { 1 }])));
    }

    /// <summary>
    /// Numbers the keys so that none repeats and the count is exact: Map(2, 1) gives
    /// {"k0":"1","k1":"1"}. The values are quoted because a bare number would be refused as a bad
    /// value, which is a different fault from the 17 keys, one over the limit, that the row is
    /// about.
    /// </summary>
    static string Map(int keys, int value) =>
        "{" + string.Join(",", Enumerable.Range(0, keys).Select(i => $"\"k{i}\":\"{value}\"")) + "}";

    /// <summary>
    /// Keys(2) gives ["k0","k1"], a list of names without values, as lobbyProps expects.
    /// </summary>
    static string Keys(int count) => "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"k{i}\"")) + "]";
}
