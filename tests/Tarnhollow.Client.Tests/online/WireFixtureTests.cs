using System.Runtime.CompilerServices;
using System.Text;
using Tarnhollow.Client.Menu;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// The wire stays byte for byte as it was: a fixed-seed match through the real plugin, each event's frame as the
/// client sends it (a raise) and as it receives it (an event), the first three of every code and direction, against
/// the frames recorded before the receivers were typed. A missing fixture is recorded and the test fails once.
/// </summary>
public sealed class WireFixtureTests
{
    const int PerCode = 3;

    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY)]
    [InlineData(MainMenuAction.DEATHMATCH)]
    public void Every_event_kind_travels_in_the_frames_recorded_before(MainMenuAction mode)
    {
        using var harness = new OnlineMatchHarness(seed: 1, mode, new LinkConditions(LatencyMs: 50));
        Assert.True(harness.Play(), "the match did not end");

        var frames = Frames(harness.Log!);
        var path = Path.Combine(FixtureFolder(), $"{mode}.txt");
        if (!File.Exists(path))
        {
            File.WriteAllText(path, frames);
            Assert.Fail($"recorded {path}: commit it");
        }
        Assert.Equal(File.ReadAllText(path), frames);
    }

    // One line per frame: its direction, then its bytes as they go on the socket.
    static string Frames(RoomLog log)
    {
        var seen = new Dictionary<(string, int), int>();
        var text = new StringBuilder();
        foreach (var entry in log.Entries)
        {
            if (entry.Code is not { } code || entry.Kind is not (RoomLogKind.In or RoomLogKind.Out)) continue;
            var key = (entry.Kind, code);
            seen[key] = seen.GetValueOrDefault(key) + 1;
            if (seen[key] > PerCode) continue;
            Frame frame = entry.Kind == RoomLogKind.In ? new RaiseFrame(code, entry.Data) : new EventFrame(code, entry.Data);
            text.Append(entry.Kind == RoomLogKind.In ? "raise " : "event ").Append(Encoding.UTF8.GetString(FrameCodec.Encode(frame))).Append('\n');
        }
        return text.ToString();
    }

    static string FixtureFolder([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "wire");
}
