/*
 * Feeds damaged copies of valid JSON frames to both decoders of FrameCodec and hands whatever
 * decodes as an event to EventValidator. One loop mangles, decodes and checks, and a counter of
 * accepted frames shows at the end whether the damage was mild enough to reach the code behind the
 * parser.
 */
using System.Text;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Protocol.Tests.Frames;

public class FrameFuzzTests
{
    /// <summary>
    /// Each seed goes to both decoders, so each of them also meets frames meant for the other
    /// direction.
    /// </summary>
    static readonly string[] Seeds =
    [
        """{"op":"hello","version":"1","name":"Ada","token":"t"}""",
        """{"op":"create","name":"R","props":{"Turbo":"True"},"lobbyProps":["Turbo"],"max":2,"plugin":"TestMatch"}""",
        """{"op":"raise","code":13,"data":[[1,2,3,4,5],2,[0,6]]}""",
        """{"op":"event","code":50,"data":[[0,1],[7,7,7]]}""",
        """{"op":"rooms","rooms":[{"name":"R","props":{"a":"b"},"players":1,"max":2}]}""",
        """{"op":"joined","room":"R","you":1,"players":["a","b"]}""",
    ];

    // Mangled frames of every kind: decoding, and checking what decodes as an event, never throws.
    [Fact]
    public void Decoding_mangled_frames_never_throws()
    {
        // A fixed seed repeats the same edits on every run, so a failing round can be replayed.
        var random = new Random(12345);
        const string alphabet = "{}[]\":,0123456789-.eE+ opatchrsdvniulmxyzTF\\";
        var accepted = 0;
        for (var round = 0; round < 20_000; round++)
        {
            var bytes = Encoding.UTF8.GetBytes(Seeds[round % Seeds.Length]).ToList();
            // One to three edits, as the upper bound is exclusive; the seeds are far longer, so
            // the list can't run empty.
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(3))
                {
                    case 0: bytes.RemoveAt(at); break;
                    case 1: bytes.Insert(at, (byte)alphabet[random.Next(alphabet.Length)]); break;
                    default: bytes[at] = (byte)random.Next(256); break;
                }
            }
            var utf8 = bytes.ToArray();
            var client = FrameCodec.DecodeClientFrame(utf8);
            var server = FrameCodec.DecodeServerFrame(utf8);
            // Exactly one of the two holds: a refusal or a frame.
            Assert.True(client.IsRefused != (client.Frame is not null));
            Assert.True(server.IsRefused != (server.Frame is not null));
            // The range check comes before the cast, which would turn 256 into 0.
            if (client.Frame is RaiseFrame raise && raise.Code is >= 0 and < 256) EventValidator.Refusal((byte)raise.Code, raise.Data);
            if (server.Frame is EventFrame ev) EventValidator.Refusal((byte)ev.Code, ev.Data);
            if (!client.IsRefused || !server.IsRefused) accepted++;
        }
        // Some mangled frames stay valid (a changed digit): the loop reached the typed paths too.
        Assert.InRange(accepted, 100, 19_000);
    }
}
