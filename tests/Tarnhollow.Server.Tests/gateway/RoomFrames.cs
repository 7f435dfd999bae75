/*
 * Builds the property sets that serve both as a new room's properties and as a random join's
 * search, so a room and a search made from the same arguments match.
 */
using Tarnhollow.Protocol.Frames;

namespace Tarnhollow.Server.Tests.Gateway;

/// <summary>The rooms the game creates and searches for, as frames.</summary>
public static class RoomFrames
{
    /// <summary>
    /// Each call returns a new dictionary, so a test may add or change entries freely.
    /// </summary>
    public static Dictionary<string, string> QuickPlay() => new()
    {
        ["Game Mode"] = "TestMatch", ["Room Name"] = "", ["Password"] = "", ["Turbo"] = "False", ["QuickPlay"] = "True",
    };

    /// <summary>
    /// Has no QuickPlay entry, so a quick-play search cannot match it.
    /// </summary>
    public static Dictionary<string, string> Private(string name, string password) => new()
    {
        ["Game Mode"] = "TestMatch", ["Room Name"] = name, ["Password"] = password, ["Private Room"] = "true", ["Turbo"] = "False",
    };

    public static CreateFrame CreateQuickPlay(string room) =>
        new(room, QuickPlay(), ["Game Mode", "Room Name", "Password", "Turbo", "QuickPlay"], 2, "TestMatch");

    public static CreateFrame CreatePrivate(string room, string name, string password) =>
        new(room, Private(name, password), ["Game Mode", "Room Name", "Password", "Private Room", "Turbo"], 2, "TestMatch");
}
