using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging.Abstractions;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Matches;
using Tarnhollow.Server.Hosting;
using Tarnhollow.Server.Match;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.MatchLogs;

/// <summary>A server's stored room logs, waited for as the room closes, and played again through the plugin.</summary>
public static class StoredLogs
{
    public static async Task<StoredMatchLog> StoredAsync(RunningServer server, string match)
    {
        var store = server.Services.GetRequiredService<MatchLogStore>();
        for (var attempt = 0; attempt < 500; attempt++)
        {
            if (await store.FindAsync(match) is { } stored) return stored;
            await Task.Delay(10);
        }
        throw new InvalidOperationException("the room's log was not stored");
    }

    // Plays the stored log's joins, events in, leaves and ticks into a fresh plugin on its own clock: what it sends
    // must be what the log says was sent, event for event.
    public static void AssertReplaysToTheSameEvents(RoomLog log)
    {
        var clock = new VirtualClock();
        var start = clock.GetUtcNow();
        var match = new TestMatch(log.Room, log.Seed, clock, NullLogger.Instance);
        var (logged, replayed) = (new RoomLogWriter(1 << 20), new RoomLogWriter(1 << 20));
        foreach (var entry in log.Entries)
        {
            clock.Advance(start + TimeSpan.FromMilliseconds(entry.T) - clock.GetUtcNow());
            var decision = entry.Kind switch
            {
                RoomLogKind.Join => match.Join(entry.Side!.Value, log.Players[entry.Side.Value].Name),
                RoomLogKind.In => match.OnEvent(entry.Side!.Value, (byte)entry.Code!.Value, entry.Data),
                RoomLogKind.Leave => match.Leave(entry.Side!.Value),
                RoomLogKind.Tick => match.Tick(),
                _ => Decision.None,
            };
            if (entry.Kind == RoomLogKind.Out) logged.Add(entry);
            if (entry.Kind == RoomLogKind.In) Assert.Equal(entry.Refused, decision.Refusal);
            foreach (var send in decision.Sends) replayed.Add(new RoomLogEntry(entry.T, RoomLogKind.Out, send.To, send.Code, send.Data));
        }
        Assert.True(logged.Count > 0);
        Assert.Equal(Encoding.UTF8.GetString(logged.ToJson(log)), Encoding.UTF8.GetString(replayed.ToJson(log)));
    }

}
