using Tarnhollow.Client.Match;
using Tarnhollow.Protocol.Frames;
using Tarnhollow.Protocol.Rooms;

namespace Tarnhollow.Client.Tests.Online;

public class EarlierSearchRoomTests
{
    // The own room is "Test Match 20" and the search a deathmatch one. 0 players for the own room: not listed.
    [Theory]
    [InlineData(1, "Test Match 10", 1, "deathmatch", true)]
    [InlineData(1, "Test Match 30", 1, "deathmatch", false)] // the other moves, not this one
    [InlineData(2, "Test Match 10", 1, "deathmatch", false)] // someone is on the way in
    [InlineData(0, "Test Match 10", 1, "deathmatch", false)] // the own room filled or closed
    [InlineData(1, "Test Match 10", 2, "deathmatch", false)] // the earlier room is full
    [InlineData(1, "Test Match 10", 1, "standard", false)]
    [InlineData(1, "Test Match 10", 1, "quick play", false)]
    [InlineData(1, "Test Match 10", 1, "private", false)]
    public void A_lone_member_gives_way_only_to_an_open_earlier_room_of_its_own_search(int ownPlayers, string other, int otherPlayers, string otherMode, bool moves)
    {
        var own = RoomTables.DraftRoom(DateTime.Now, turbo: false) with { Name = "Test Match 20" };
        var listing = new List<RoomListing> { Listed(OfMode(otherMode) with { Name = other }, otherPlayers) };
        if (ownPlayers > 0) listing.Add(Listed(own, ownPlayers));

        Assert.Equal(moves, EarlierSearchRoom.Waits(new JoinedFrame(own.Name, 0, ["Ann"]), listing, RoomTables.DeathmatchSearch()));
    }

    [Fact]
    public void A_private_room_is_never_left_for_a_public_one()
    {
        var own = RoomTables.PrivateRoomOf(DateTime.Now, "den", "secret") with { Name = "Test Match 20" };
        var earlier = RoomTables.DraftRoom(DateTime.Now, turbo: false) with { Name = "Test Match 10" };

        Assert.False(EarlierSearchRoom.Waits(new JoinedFrame(own.Name, 0, ["Ann"]), [Listed(own, 1), Listed(earlier, 1)], RoomTables.DeathmatchSearch()));
    }

    static RoomCreation OfMode(string mode) => mode switch
    {
        "deathmatch" => RoomTables.DraftRoom(DateTime.Now, turbo: false),
        "standard" => RoomTables.DraftRoom(DateTime.Now, turbo: true),
        "quick play" => RoomTables.QuickPlayRoom(1),
        _ => RoomTables.PrivateRoomOf(DateTime.Now, "den", ""),
    };

    // As the lobby lists it: the listed properties only, never the password.
    static RoomListing Listed(RoomCreation room, int players)
    {
        var shown = new Dictionary<string, string>();
        foreach (var key in room.LobbyProps)
            if (key != RoomProperties.Password) shown[key] = room.Props[key];
        return new RoomListing(room.Name, shown, players, room.MaxPlayers);
    }
}
