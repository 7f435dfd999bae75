using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Server.Rooms;

/// <summary>
/// Which rooms' results move ratings: the public searches (quick play, standard, deathmatch). Private rooms are
/// played among people who know each other, and practice never reaches the server.
/// </summary>
public static class RatedRooms
{
    public static bool IsRated(RoomDefinition room)
    {
        var props = room.Props;
        return room.Plugin == RoomProperties.TestMatch
               && Is(props, RoomProperties.GameMode, RoomProperties.TestMatch)
               && Is(props, RoomProperties.RoomName, "") && Is(props, RoomProperties.Password, "")
               && props.ContainsKey(RoomProperties.QuickPlay)
               && !Is(props, RoomProperties.PrivateRoom, RoomProperties.PrivateTrue);
    }

    static bool Is(Dictionary<string, string> props, string key, string value) => props.TryGetValue(key, out var actual) && actual == value;
}
