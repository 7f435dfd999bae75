using Tarnhollow.Engine;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Platform;

/// <summary>
/// The realtime room service as the game uses it: connect with a game version, list the lobby, join a random room
/// with expected properties or create one, raise numbered events to the room's plugin and receive its events.
/// The service owns its connection state; nobody else sets it. Every callback and every received event is
/// delivered on the main loop between frames (through the world's <see cref="MainLoopQueue"/>), in the order the
/// service sent them, and the state changes when its callback is delivered. A payload travels as null or an array
/// whose elements are 32-bit integers, strings or integer arrays.
/// </summary>
public interface IRoomService : IDisposable
{
    /// <summary>Welcomed by the service, and not disconnected since.</summary>
    bool IsConnected { get; }

    /// <summary>A connection was asked for and has neither been welcomed nor failed yet.</summary>
    bool IsConnecting { get; }

    /// <summary>In a room: raised events are sent.</summary>
    bool InRoom { get; }

    /// <summary>The room joined last while <see cref="InRoom"/>; null otherwise.</summary>
    JoinedFrame? Room { get; }

    /// <summary>
    /// The match id of the room joined last, kept after leaving it and after the connection ends, so a report made
    /// at the end screen still names its match; null before any, or from a service that gives none.
    /// </summary>
    string? LastMatch => null;

    /// <summary>The lobby's rooms as last listed (after <see cref="ListLobby"/>; joining a room empties it).</summary>
    IReadOnlyList<RoomListing> Rooms { get; }

    /// <summary>
    /// Connects as <paramref name="playerName"/>; players meet only players of the same version. With the session
    /// token of the player's sign-in the service records the player's results under that account.
    /// </summary>
    void Connect(string gameVersion, string playerName, string? sessionToken = null);

    /// <summary>
    /// Asks for the lobby's listing; it is listed again whenever it changes, until a room is joined. Asked in a
    /// room, it is listed once.
    /// </summary>
    void ListLobby();

    /// <summary>Joins a room that has every expected property with that value: <see cref="Joined"/> or <see cref="JoinRandomFailed"/>.</summary>
    void JoinRandom(IReadOnlyDictionary<string, string> expected);

    /// <summary>Creates a room and joins it: <see cref="Joined"/> or <see cref="CreateFailed"/>.</summary>
    void Create(RoomCreation room);

    /// <summary>Sends an event (a code below <see cref="Protocol.Events.EventCode.RaiseLimit"/>) to the room's plugin; outside a room nothing is sent.</summary>
    void Raise(byte code, object[]? data);

    /// <summary>Leaves the room; the connection stays.</summary>
    void Leave();

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows once.</summary>
    void Disconnect();

    event Action? Connected;

    /// <summary>The connection ended or could not be made, with the reason; once per connection.</summary>
    event Action<string>? Disconnected;

    event Action? JoinRandomFailed;

    event Action<string>? CreateFailed;

    event Action<JoinedFrame>? Joined;

    /// <summary>An event from the room's plugin: its code and payload.</summary>
    event Action<byte, object?>? EventReceived;
}
