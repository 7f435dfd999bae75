/*
 * Starts a quick-play search from the battle screen and checks the room the client makes and what
 * it sends there. The nested Online class sets up a connected player and loads the screen, and its
 * SearchAndCreate runs the search while recording each event raised in the room. The test then
 * plays the server by sending events into that room.
 */
using System.Text.RegularExpressions;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>Online quick play from the battle screen, against an in-memory room service playing the server.</summary>
public class QuickMatchTests
{
    sealed class Online : IDisposable
    {
        public Online()
        {
            Service = new InMemoryRoomService();
            var client = Service.Client(Game.World);
            client.Connect(GameVersion.MenuOpening, "Ann");
            var profile = PlayerTemplates.AddPlayerData(Game.World);
            profile.thisPlayer.playername = "Ann";
            profile.isOnlineMatch = true;
            profile.isPracticeMode = false;
            profile.isDraftMode = false;
            Game.World.Scene.Load(BattleScreenScene.Name);
            // Lets the loaded scene start up, since the search below goes through its manager.
            Game.RunFor(2.5);
        }

        /// <summary>
        /// The initialiser runs before the constructor body, which already uses this world.
        /// </summary>
        public TestWorld Game { get; } = new();
        public InMemoryRoomService Service { get; }
        public List<(byte Code, object[]? Data)> Raised { get; } = [];

        public static readonly int[] Team = [1, 2, 3, 4, 6];

        // As the roster screen leaves it when matchmaking opens: five heroes and a formation.
        public InMemoryRoom SearchAndCreate()
        {
            var profile = Client.Player.PlayerStaticData.instance!;
            for (var slot = 0; slot < Team.Length; slot++) profile.equippedCommander[slot] = profile.ReturnCommanderDefinition(Team[slot]);
            PVPManager.instance!.QpSetFormation((int)Formation.Afin);
            // Subscribed before the search starts, because the team is raised as soon as the room
            // exists and would otherwise be missed.
            Service.RoomCreated += room => room.Raised += (_, code, data) => Raised.Add((code, data));
            PVPManager.instance!.CreateRoomQuickMatch();
            Game.Frames(3);
            // Fails unless there is exactly one room, so a repeated creation is caught here.
            return Assert.Single(Service.Rooms);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void With_no_room_to_join_the_search_makes_a_quick_play_room_and_sends_the_team_in_it()
    {
        using var online = new Online();

        var room = online.SearchAndCreate();

        // The pattern accepts 0 to 399 without leading zeros: 7 and 399 pass, 07 and 400 do not.
        Assert.Matches(new Regex(@"^Test Match ([0-9]|[1-9][0-9]|[1-3][0-9][0-9])$"), room.Name);
        Assert.Equal(RoomTables.QuickPlaySearch(), room.Options.Props);
        Assert.Equal(RoomProperties.TestMatch, room.Options.Plugin);
        Assert.True(online.Game.World.Realtime.InRoom);
        var team = Assert.Single(online.Raised, r => r.Code == EventCode.OwnTeam);
        Assert.Equal(Online.Team, OwnTeam.Decode(team.Data).Value.Team.HeroIds);
        Assert.Equal("Ann", OwnTeam.Decode(team.Data).Value.PlayerName);

        // The opponent's name is the cue for the client to send its formation.
        room.Send(0, EventCode.OpponentName, new object[] { "Bob" });
        online.Game.Frames(2);

        var formation = Assert.Single(online.Raised, r => r.Code == EventCode.Formation);
        var decoded = TeamFormation.Decode(formation.Data);
        Assert.Null(decoded.Refusal);
        Assert.Equal((int)Formation.Afin, decoded.Value.Formation);
        Assert.Equal(Online.Team, decoded.Value.HeroIds);
        Assert.Equal("Bob", PVPManager.instance!.opponentName);

        // A second name must change nothing: the first one stays and no second formation is sent.
        room.Send(0, EventCode.OpponentName, new object[] { "Eve" });
        online.Game.Frames(2);
        Assert.Single(online.Raised, r => r.Code == EventCode.Formation);
        Assert.Equal("Bob", PVPManager.instance!.opponentName);
    }
}
