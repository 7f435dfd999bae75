using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Rooms;

namespace Tarnhollow.Server.Tests.Ratings;

public class OpponentChoiceTests
{
    static readonly DateTimeOffset Now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    static LobbyEntry Waiting(double? rating, double secondsWaited)
    {
        var room = RoomTables.QuickPlayRoom(1);
        return new LobbyEntry(Guid.NewGuid(), new RoomDefinition(room.Name, room.Props, room.LobbyProps, 2, "TestMatch", "1"),
            rating, Now - TimeSpan.FromSeconds(secondsWaited));
    }

    [Theory]
    // Rooms: (rating, seconds waited) each; the searcher's rating; the room chosen.
    [InlineData(new double[] { 1200, 0, 1520, 0, 1900, 0 }, 1500, 1)]
    [InlineData(new double[] { 1200, 0, 1520, 0, 1900, 0 }, 1800, 2)]
    [InlineData(new double[] { 2400, 0 }, 1000, 0)]
    // The far room has waited 60 s: 600 points wider, so it goes before the near one that has just opened.
    [InlineData(new double[] { 1550, 0, 2000, 60 }, 1500, 1)]
    // After 4 s it is only 40 points wider: still too far.
    [InlineData(new double[] { 1550, 0, 2000, 4 }, 1500, 0)]
    // A waiting player without a session counts as a newcomer at 1500.
    [InlineData(new double[] { double.NaN, 0, 1700, 0 }, 1550, 0)]
    public void The_nearest_rating_less_the_widening_of_its_wait(double[] rooms, double seeker, int chosen)
    {
        var entries = new List<LobbyEntry>();
        for (var i = 0; i < rooms.Length; i += 2) entries.Add(Waiting(double.IsNaN(rooms[i]) ? null : rooms[i], rooms[i + 1]));

        Assert.Equal(chosen, OpponentChoice.Closest(seeker, entries, Now));
    }
}
