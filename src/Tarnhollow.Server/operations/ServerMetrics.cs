using Tarnhollow.Server.Match;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Net.WebSockets;

namespace Tarnhollow.Server.Operations;

/// <summary>
/// The server's figures as .NET metrics (exported for Prometheus at <c>/metrics</c>) and as the live state the
/// operator's page reads. One server per process, so the figures are the process's.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Tarnhollow.Server";

    static readonly Meter Meter = new(MeterName);
    static readonly Counter<long> EventsIn = Meter.CreateCounter<long>("tarnhollow.events.in", "{event}", "Events raised by clients");
    static readonly Counter<long> EventsOut = Meter.CreateCounter<long>("tarnhollow.events.out", "{event}", "Events sent to clients");
    static readonly Histogram<double> RelayDuration = Meter.CreateHistogram("tarnhollow.relay.duration", "s",
        "From an event's arrival on the gateway to its room's answer (the plugin's decision made, the pushes to the members sent)",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.002, 0.005, 0.01, 0.02, 0.05, 0.1, 0.25, 0.5, 1, 2.5] });
    static readonly Counter<long> Refusals = Meter.CreateCounter<long>("tarnhollow.refusals", "{refusal}", "Events the match refused and frames the gateway refused, by kind and reason");
    static readonly Counter<long> Closes = Meter.CreateCounter<long>("tarnhollow.closes", "{close}", "Sockets ended, by close code (dropped: no close handshake)");
    static readonly Counter<long> SignIns = Meter.CreateCounter<long>("tarnhollow.logins", "{login}", "Sign-ins by method and outcome");
    static readonly Histogram<double> WriteDuration = Meter.CreateHistogram("tarnhollow.db.write.duration", "s",
        "From a database write asking for its turn to its commit",
        advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 5] });

    static readonly ReasonLabels RefusalReasons = new();
    static long eventsIn;
    static long eventsOut;

    static ServerMetrics()
    {
        Meter.CreateObservableUpDownCounter("tarnhollow.players", () => PerVersion(Players.Snapshot()), "{player}", "Players connected to this gateway after their hello, by game version");
        Meter.CreateObservableUpDownCounter("tarnhollow.rooms", () => PerVersion(Rooms.PerVersion(null)), "{room}", "Rooms held by this process's silo, by game version");
    }

    public static PlayerCounts Players { get; } = new();
    public static LiveRooms Rooms { get; } = new();
    public static RecentNotes RecentRefusals { get; } = new();
    public static RecentNotes RecentDivergences { get; } = new();
    public static long EventsInTotal => Interlocked.Read(ref eventsIn);
    public static long EventsOutTotal => Interlocked.Read(ref eventsOut);

    public static void PlayerArrived(string version) => Players.Add(version, 1);

    public static void PlayerLeft(string version) => Players.Add(version, -1);

    public static void RoomOpened(SiloAddress silo, Guid room, string name, string version) => Rooms.Opened(silo, room, name, version);

    public static void RoomClosed(Guid room) => Rooms.Closed(room);

    /// <summary>Counts an event a client raised; the moment to give <see cref="Relayed"/> once its room has answered.</summary>
    public static long Raised()
    {
        Interlocked.Increment(ref eventsIn);
        EventsIn.Add(1);
        return Stopwatch.GetTimestamp();
    }

    // A pair of calls rather than a wrapper around the room's task: awaiting in a wrapper costs an allocation and a
    // continuation on every event.
    public static void Relayed(long raisedAt) => RelayDuration.Record(Stopwatch.GetElapsedTime(raisedAt).TotalSeconds);

    public static void Sent(int events)
    {
        Interlocked.Add(ref eventsOut, events);
        EventsOut.Add(events);
    }

    public static void EventRefused(string room, string reason)
    {
        Refusals.Add(1, new("kind", "event"), new("reason", RefusalReasons.Label(reason)));
        RecentRefusals.Add($"event in room {room}", reason);
    }

    public static void FrameRefused(string reason)
    {
        Refusals.Add(1, new("kind", "frame"), new("reason", RefusalReasons.Label(reason)));
        RecentRefusals.Add("frame", reason);
    }

    public static void Closed(WebSocketCloseStatus status, string description)
    {
        Closes.Add(1, new KeyValuePair<string, object?>("code", ((int)status).ToString(CultureInfo.InvariantCulture)));
        if (status == WebSocketCloseStatus.PolicyViolation) RecentRefusals.Add("socket closed", description);
    }

    public static void Dropped() => Closes.Add(1, new KeyValuePair<string, object?>("code", "dropped"));

    /// <param name="method">password, facebook or google.</param>
    /// <param name="outcome">succeeded, failed, or held back (too many failures lately).</param>
    public static void SignIn(string method, string outcome) => SignIns.Add(1, new("method", method), new("outcome", outcome));

    /// <summary>
    /// Two clients' digests of the same moment differed, for the operator's page; the match plugins count it
    /// themselves (<see cref="MatchMetrics"/>, exported beside these).
    /// </summary>
    public static void Diverged(string room, string detail) => RecentDivergences.Add($"room {room}", detail);

    public static void Wrote(long startedTimestamp) => WriteDuration.Record(Stopwatch.GetElapsedTime(startedTimestamp).TotalSeconds);

    static IEnumerable<Measurement<int>> PerVersion(IReadOnlyDictionary<string, int> counts)
    {
        foreach (var (version, count) in counts)
            yield return new Measurement<int>(count, new KeyValuePair<string, object?>("version", version));
    }
}
