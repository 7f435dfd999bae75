/*
 * Bundles what one silo reports: SiloReporter calls Now each period and sends the result to the
 * operations grain, so members need serializer ids that stay stable between silos.
 */
namespace Tarnhollow.Server.Operations;

/// <summary>One silo's figures at one moment, as it reports them to the cluster.</summary>
[GenerateSerializer, Immutable]
public sealed record SiloFigures(
    [property: Id(0)] string Silo,
    [property: Id(1)] DateTimeOffset At,
    [property: Id(2)] Dictionary<string, int> RoomsByVersion,
    [property: Id(3)] Dictionary<string, int> PlayersByVersion,
    [property: Id(4)] long EventsIn,
    [property: Id(5)] long EventsOut,
    [property: Id(6)] LiveRoom[] NewestRooms,
    [property: Id(7)] Note[] Refusals,
    [property: Id(8)] Note[] Divergences)
{
    public const int RoomsShown = 50;

    /// <summary>
    /// Only the rooms are filtered by silo; players, events and notes are the whole process's. The
    /// event counts are running totals, so a rate needs two reports' difference.
    /// </summary>
    public static SiloFigures Now(SiloAddress silo, string name, DateTimeOffset at) => new(
        name, at,
        ServerMetrics.Rooms.PerVersion(silo),
        new Dictionary<string, int>(ServerMetrics.Players.Snapshot()),
        ServerMetrics.EventsInTotal, ServerMetrics.EventsOutTotal,
        ServerMetrics.Rooms.Newest(silo, RoomsShown),
        ServerMetrics.RecentRefusals.Latest(),
        ServerMetrics.RecentDivergences.Latest());
}
