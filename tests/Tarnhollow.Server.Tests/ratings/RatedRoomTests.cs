/*
 * Checks RatedRooms.IsRated against definitions built from the RoomTables creations: a theory runs
 * over the public searches and a private room, and a fact varies a rated quick play room one input
 * at a time.
 */
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Tests.Ratings;

public class RatedRoomTests
{
    public static TheoryData<string, RoomCreation, bool> Rooms => new()
    {
        { "quick play", RoomTables.QuickPlayRoom(7), true },
        { "standard", RoomTables.DraftRoom(DateTime.UnixEpoch, turbo: true), true },
        { "deathmatch", RoomTables.DraftRoom(DateTime.UnixEpoch, turbo: false), true },
        { "private", RoomTables.PrivateRoomOf(DateTime.UnixEpoch, "den", "s3cret"), false },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void Only_the_public_searches_are_rated(string _, RoomCreation room, bool rated) =>
        Assert.Equal(rated, RatedRooms.IsRated(new RoomDefinition(room.Name, room.Props, room.LobbyProps, 2, "TestMatch", "1")));

    [Fact]
    public void A_room_of_another_plugin_or_with_a_password_is_not_rated()
    {
        // The theory finds this same room rated under "TestMatch", so each refusal below comes
        // from the one input changed: first the plugin name, then an added password property.
        var quick = RoomTables.QuickPlayRoom(7);
        Assert.False(RatedRooms.IsRated(new RoomDefinition(quick.Name, quick.Props, quick.LobbyProps, 2, "Other", "1")));
        var locked = new Dictionary<string, string>(quick.Props) { [RoomProperties.Password] = "pw" };
        Assert.False(RatedRooms.IsRated(new RoomDefinition(quick.Name, locked, quick.LobbyProps, 2, "TestMatch", "1")));
    }
}
