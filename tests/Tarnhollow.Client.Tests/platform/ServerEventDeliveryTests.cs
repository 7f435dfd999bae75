/*
 * Checks how a world's realtime layer hands received events to its receivers: by code, to all of
 * them, and not at all when the payload is malformed or Admit turns the code away. The constructor
 * registers two Recorder proxies, which write to heard and alsoHeard. Each test puts an event in
 * with Receive and runs the main loop's pending work before it reads those lists.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Tarnhollow.Client.Platform;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Client.Tests.Platform;

/// <summary>Received events are decoded once where they arrive: each reaches the method of its code, a bad payload none.</summary>
public sealed class ServerEventDeliveryTests : IDisposable
{
    readonly TestWorld game = new();
    readonly List<(string Method, object? Record)> heard = [];
    readonly List<(string Method, object? Record)> alsoHeard = [];

    public ServerEventDeliveryTests()
    {
        game.Seat();
        game.World.Realtime.AddReceiver(Recorder.For(heard));
        game.World.Realtime.AddReceiver(Recorder.For(alsoHeard));
    }

    public void Dispose() => game.Dispose();

    // Every event the plugin sent in the recorded matches, as the client read it off the socket.
    public static TheoryData<int, string> RecordedEvents()
    {
        var rows = new TheoryData<int, string>();
        // Keeps one row per code across all the files. Add comes last in the condition, so a code
        // is marked as seen only once a line has decoded to an event frame.
        var seen = new HashSet<int>();
        foreach (var file in Directory.GetFiles(Path.Combine(Here(), "..", "online", "wire"), "*.txt"))
            foreach (var line in File.ReadAllLines(file))
                if (line.StartsWith("event ") && FrameCodec.DecodeServerFrame(System.Text.Encoding.UTF8.GetBytes(line[6..])).Frame is EventFrame e && seen.Add(e.Code))
                    rows.Add(e.Code, line[6..]);
        return rows;
    }

    [Theory]
    [MemberData(nameof(RecordedEvents))]
    public void Each_event_reaches_every_receiver_once_at_the_method_of_its_code(int code, string frame)
    {
        var received = (EventFrame)FrameCodec.DecodeServerFrame(System.Text.Encoding.UTF8.GetBytes(frame)).Frame!;

        game.Receive((byte)code, received.Data);
        game.World.MainLoop.RunPending();

        // Finds the constant's name by its value, so EventCode.Result expects OnResult. Single
        // throws if no byte constant, or more than one, has this code.
        var name = typeof(EventCode).GetFields().Single(f => f.IsLiteral && f.FieldType == typeof(byte) && (byte)f.GetValue(null)! == code).Name;
        Assert.Equal("On" + name, Assert.Single(heard).Method);
        Assert.Equal(heard, alsoHeard);
        Assert.Null(EventValidator.Refusal((byte)code, received.Data));
    }

    [Theory]
    [InlineData(EventCode.RemotePress, new object[] { 1, 2, 3 })]
    [InlineData(EventCode.TurnHandedOver, new object[] { 5 })]
    [InlineData(EventCode.BoardFeed, new object[] { "x" })]
    [InlineData(EventCode.Result, new object[] { "won" })]
    public void A_payload_that_does_not_decode_reaches_no_receiver_and_is_refused_with_one_warning(byte code, object[] payload)
    {
        game.Receive(code, payload);
        game.World.MainLoop.RunPending();

        Assert.Empty(heard);
        var refusal = Assert.Single(game.Log, l => l.Level == LogLevel.Warning);
        // Codes up to RefillColours are refused as Board events, higher ones as Match events.
        Assert.StartsWith($"{(code <= EventCode.RefillColours ? "Board" : "Match")} event {code} refused: ", refusal.Text);
    }

    [Fact]
    public void A_result_of_an_unknown_outcome_still_reaches_the_receivers_and_admit_keeps_events_from_all()
    {
        game.Receive(EventCode.Result, new object[] { 7 });
        game.World.MainLoop.RunPending();
        Assert.Equal([("OnResult", (object?)new MatchResult(7))], heard);

        // Only DigestsDisagree is admitted now, so the coin toss is held back and heard still has
        // just the result from above.
        game.World.Realtime.Admit = code => code == EventCode.DigestsDisagree;
        game.Receive(EventCode.CoinToss, new object[] { 1 });
        game.World.MainLoop.RunPending();
        Assert.Single(heard);
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the recorded frames are read from the
    /// source tree, which must still be there when the tests run.
    /// </summary>
    static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    // Records every call of the interface, its method and its record.
    public class Recorder : DispatchProxy
    {
        List<(string, object?)> calls = [];

        public static IServerEvents For(List<(string, object?)> calls)
        {
            // Create builds the proxy through its parameterless constructor, so the caller's list
            // can only be put in afterwards.
            var proxy = Create<IServerEvents, Recorder>();
            ((Recorder)(object)proxy).calls = calls;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // The pattern matches exactly one argument; a call with none or several is recorded
            // with a null record.
            calls.Add((method!.Name, args is [var record] ? record : null));
            return null;
        }
    }
}
