using System.Globalization;
using static Tarnhollow.Protocol.Rooms.RoomProperties;

namespace Tarnhollow.Protocol.Rooms;

/// <summary>The rooms clients create and the properties their searches expect, per mode.</summary>
public static class RoomTables
{
    public const string NamePrefix = "Test Match ";

    /// <summary>Quick-play room numbers are drawn from 0 to this, inclusive.</summary>
    public const int LastQuickPlayNumber = 399;

    /// <summary>A quick-play room, made when the search found none; `number` is drawn from 0 to 399.</summary>
    public static RoomCreation QuickPlayRoom(int number) => new(
        NamePrefix + number.ToString(CultureInfo.InvariantCulture),
        new() { [GameMode] = TestMatch, [RoomName] = "", [Password] = "", [Turbo] = False, [QuickPlay] = True },
        [GameMode, RoomName, Password, Turbo, QuickPlay]);

    /// <summary>
    /// A draft room (deathmatch, or standard when `turbo`), made when the search found none. It says it is no
    /// quick-play room, and the draft searches expect that: otherwise a deathmatch search, which expects "Turbo"
    /// "False" and empty name and password, would join a quick-play room and the two clients would play different modes.
    /// </summary>
    public static RoomCreation DraftRoom(DateTime localNow, bool turbo) => new(
        TimedName(localNow),
        new() { [GameMode] = TestMatch, [RoomName] = "", [Password] = "", [Turbo] = TurboValue(turbo), [QuickPlay] = False },
        [GameMode, RoomName, Password, Turbo, QuickPlay]);

    /// <summary>A private room, found only by its entered name and password.</summary>
    public static RoomCreation PrivateRoomOf(DateTime localNow, string name, string password) => new(
        TimedName(localNow),
        new() { [GameMode] = TestMatch, [RoomName] = name, [Password] = password, [PrivateRoom] = PrivateTrue, [Turbo] = False },
        [GameMode, RoomName, Password, PrivateRoom, Turbo]);

    public static Dictionary<string, string> QuickPlaySearch() =>
        new() { [GameMode] = TestMatch, [RoomName] = "", [Password] = "", [Turbo] = False, [QuickPlay] = True };

    public static Dictionary<string, string> DeathmatchSearch() =>
        new() { [GameMode] = TestMatch, [RoomName] = "", [Password] = "", [Turbo] = False, [QuickPlay] = False };

    public static Dictionary<string, string> StandardSearch() =>
        new() { [GameMode] = TestMatch, [RoomName] = "", [Password] = "", [Turbo] = True, [QuickPlay] = False };

    public static Dictionary<string, string> PrivateJoin(string name, string password) =>
        new() { [GameMode] = TestMatch, [RoomName] = name, [Password] = password, [PrivateRoom] = PrivateTrue, [Turbo] = False };

    // Names must be unique among open rooms: milliseconds keep two rooms made in the same second apart.
    static string TimedName(DateTime localNow) =>
        NamePrefix + localNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
}
