using Orleans.Concurrency;

namespace Tarnhollow.Server.Rooms;

/// <summary>A gateway connection as grains push to it. One-way: a grain never waits on a socket.</summary>
public interface IClientObserver : IGrainObserver
{
    /// <summary>
    /// One answer's events for this member, numbered from 0 per membership: one-way calls may overtake each other
    /// (across silos they do), and the client relies on the order, so the connection puts them back in it.
    /// </summary>
    [OneWay] Task OnEvents(Guid room, int sequence, RoomEvent[] events);
    [OneWay] Task OnRooms(ListingFrames listing);
    /// <summary>The room closed with the client still in it.</summary>
    [OneWay] Task OnRemoved();
}
