namespace Tarnhollow.Protocol.Rooms;

/// <summary>The keys and values of a room's properties, which matchmaking compares; every value is a string.</summary>
public static class RoomProperties
{
    public const string GameMode = "Game Mode";
    public const string RoomName = "Room Name";
    public const string Password = "Password";
    public const string Turbo = "Turbo";
    /// <summary>"True" in quick-play rooms, "False" in draft rooms.</summary>
    public const string QuickPlay = "QuickPlay";
    public const string PrivateRoom = "Private Room";

    /// <summary>The game mode of every room of the game, and the name of its plugin.</summary>
    public const string TestMatch = "TestMatch";

    public const string True = "True";
    public const string False = "False";

    /// <summary>The value of <see cref="PrivateRoom"/>, in lower case.</summary>
    public const string PrivateTrue = "true";

    public static string TurboValue(bool turbo) => turbo ? True : False;

    /// <summary>A room matches a random join when it has every expected property with exactly that value.</summary>
    public static bool Matches(IReadOnlyDictionary<string, string> room, IReadOnlyDictionary<string, string> expected)
    {
        foreach (var (key, value) in expected)
            if (!room.TryGetValue(key, out var actual) || actual != value) return false;
        return true;
    }
}
