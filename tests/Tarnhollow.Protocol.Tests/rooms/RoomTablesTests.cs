/*
 * Builds one room of each mode and checks the rooms against the searches that should find them and
 * against the rules for create frames. Both room tests read the shared Created table, so a change
 * to one of its entries shows up in both. The remaining tests pin how GameVersion compares version
 * strings and need no rooms.
 */
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Protocol.Tests.Rooms;

public class RoomTablesTests
{
    /// <summary>
    /// A fixed time with milliseconds, because the name expected for the standard room ends in
    /// 16:05:49.120.
    /// </summary>
    static readonly DateTime Now = new(2026, 12, 23, 16, 5, 49, 120);

    /// <summary>
    /// The turbo flag alone separates the deathmatch room from the standard one. The tests share
    /// these objects and must leave them unchanged.
    /// </summary>
    static readonly Dictionary<string, RoomCreation> Created = new()
    {
        ["quick"] = RoomTables.QuickPlayRoom(399),
        ["deathmatch"] = RoomTables.DraftRoom(Now, turbo: false),
        ["standard"] = RoomTables.DraftRoom(Now, turbo: true),
        ["private"] = RoomTables.PrivateRoomOf(Now, "den", "s3cret"),
    };

    // Each search finds the rooms of its own mode and no other; a private room only with its name and password.
    [Theory]
    [InlineData("quick play", "quick")]
    [InlineData("deathmatch", "deathmatch")]
    [InlineData("standard", "standard")]
    [InlineData("private join", "private")]
    [InlineData("private join, wrong password", "")]
    [InlineData("private join, wrong name", "")]
    public void A_search_finds_only_the_rooms_of_its_mode(string search, string found)
    {
        // The wrong name differs from the right one in case alone, "Den" for "den", so room names
        // must match case-sensitively.
        var expected = search switch
        {
            "quick play" => RoomTables.QuickPlaySearch(),
            "deathmatch" => RoomTables.DeathmatchSearch(),
            "standard" => RoomTables.StandardSearch(),
            "private join" => RoomTables.PrivateJoin("den", "s3cret"),
            "private join, wrong password" => RoomTables.PrivateJoin("den", "secret"),
            _ => RoomTables.PrivateJoin("Den", "s3cret"),
        };
        // Every room is tried against the search, so a search that also finds another mode's room
        // fails; an empty name stands for no match at all.
        var matches = Created.Where(c => RoomProperties.Matches(c.Value.Props, expected)).Select(c => c.Key);
        Assert.Equal(found == "" ? [] : new[] { found }, matches);
    }

    [Fact]
    public void Created_rooms_are_valid_create_frames_for_two_players_of_the_plugin_and_list_only_their_own_keys()
    {
        foreach (var (mode, room) in Created)
        {
            var frame = room.ToFrame();
            Assert.Null(frame.Refusal());
            Assert.Equal((2, "TestMatch"), (frame.Max, frame.Plugin));
            // A listed key with no property behind it would give the lobby nothing to show.
            Assert.All(room.LobbyProps, key => Assert.Contains(key, room.Props.Keys));
            Assert.Equal("TestMatch", room.Props[RoomProperties.GameMode]);
            Assert.StartsWith("Test Match ", room.Name);
        }
        Assert.Equal("Test Match 399", Created["quick"].Name);
        Assert.Equal("Test Match 2026-12-23 16:05:49.120", Created["standard"].Name);
        Assert.Equal("true", Created["private"].Props["Private Room"]);
        Assert.DoesNotContain(RoomProperties.QuickPlay, Created["private"].LobbyProps);
    }

    /// <summary>
    /// "01" and "1" read as the same number, while "1a" doesn't read as one and is compared as
    /// text, where case counts. The empty string isn't zero.
    /// </summary>
    [Theory]
    [InlineData("1", "1.0", true)]
    [InlineData("1.0", "1.00", true)]
    [InlineData("01", "1", true)]
    [InlineData("1.5", "1.50", true)]
    [InlineData("1", "2", false)]
    [InlineData("1.0", "1.01", false)]
    [InlineData("1", "1a", false)]
    [InlineData("beta", "beta", true)]
    [InlineData("beta", "Beta", false)]
    [InlineData("", "0", false)]
    public void Versions_compare_as_numbers_where_both_read_as_numbers(string a, string b, bool same)
    {
        // Sameness must hold in both orders and agree with equal canonical forms, so either way of
        // comparing gives one answer.
        Assert.Equal(same, GameVersion.Same(a, b));
        Assert.Equal(same, GameVersion.Same(b, a));
        Assert.Equal(same, GameVersion.Canonical(a) == GameVersion.Canonical(b));
    }

    [Fact]
    public void The_two_versions_clients_connect_with_are_one_version()
    {
        Assert.True(GameVersion.Same(GameVersion.MenuOpening, GameVersion.Reconnect));
        Assert.Equal("1", GameVersion.Canonical(GameVersion.Reconnect));
    }
}
