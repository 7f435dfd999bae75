using Orleans.Concurrency;

namespace Tarnhollow.Server.Rooms;

/// <summary>The rooms of one game version: listing, random join and unique names. Keyed by the canonical game version.</summary>
public interface ILobbyGrain : IGrainWithStringKey
{
    /// <summary>
    /// Registers a new room and keeps the creator's seat; null when the name is taken among open rooms. The rating
    /// is the creator's (null without a session), for later searches.
    /// </summary>
    Task<Seat?> Create(RoomDefinition definition, double? rating);
    /// <summary>
    /// Keeps a seat in an open room with every expected property; null when none matches. A searcher with a rating
    /// gets the nearest (see <see cref="OpponentChoice"/>), one without a random one.
    /// </summary>
    Task<Seat?> JoinRandom(Dictionary<string, string> expected, double? rating);
    /// <summary>The listing now; later ones are pushed, paced, until <see cref="Unwatch"/>.</summary>
    Task<ListingFrames> Watch(IClientObserver watcher);
    /// <summary>The listing once, for a member of a room, who is not sent later listings.</summary>
    Task<ListingFrames> List();
    Task Unwatch(IClientObserver watcher);
    [OneWay] Task RoomChanged(Guid room, int players, bool joinable);
    [OneWay] Task RoomClosed(Guid room);
    /// <summary>An open room lists itself again when a silo died, which may have held this lobby and its list.</summary>
    [OneWay] Task Relist(Guid room, RoomDefinition definition, int players);
}
