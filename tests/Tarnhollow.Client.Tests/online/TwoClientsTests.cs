/*
 * Plays the opening of a quick-play match between two complete client worlds in one in-memory
 * room, then one tile swap, and checks that both hold the same teams, turn and board. Each Client
 * fills a profile, connects and loads the battle screen in its own world; the test body then sends
 * by hand the teams, coin toss, board and accepted swap. Worlds advance only in Run, so the effect
 * of a send is checked after one.
 */
using Tarnhollow.Client.Board;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Online;

/// <summary>
/// Two clients in one process, each a world with its own battle screen, profile, match controller and board,
/// meeting in one room of the in-memory service. The test plays the server with hand-written events.
/// </summary>
public sealed class TwoClientsTests : IDisposable
{
    sealed class Client : IDisposable
    {
        public Client(InMemoryRoomService service, string name, int seed, int[] heroes)
        {
            Game = new TestWorld(seed);
            Name = name;
            // The world stays entered for the rest of the constructor. The profile gets its mode
            // flags and team before the scene load, so the battle screen can find them there.
            using var scope = World.Enter();
            var profile = PlayerTemplates.AddPlayerData(World);
            (profile.isOnlineMatch, profile.isPracticeMode, profile.isDraftMode) = (true, false, false);
            profile.thisPlayer.playername = name;
            for (var i = 0; i < heroes.Length; i++) profile.equippedCommander[i] = profile.ReturnCommanderDefinition(heroes[i]);
            Room = service.Client(World);
            Room.Connect(GameVersion.MenuOpening, name);
            World.Scene.Load(BattleScreenScene.Name);
        }

        public TestWorld Game { get; }
        public World World => Game.World;
        public string Name { get; }
        public InMemoryRoomClient Room { get; }
        public PVPManager Pvp => Singleton<PVPManager>.Of(World)!;
        public C_Grid Grid => Singleton<C_Grid>.Of(World)!;
        public PlayerStaticData Profile => Singleton<PlayerStaticData>.Of(World)!;

        public string Board()
        {
            // One character per tile, column by column: tile (2, 3) lands at 2 * 6 + 3 = 15. A
            // tile without a coloured piece is written as ColorType.NULL, so gaps are compared
            // too.
            var cells = new char[42];
            for (var x = 0; x < 7; x++)
                for (var y = 0; y < 6; y++)
                    cells[x * 6 + y] = (char)('0' + (int)(Grid.tiles[x, y].GetColored?.Color ?? ColorType.NULL));
            return new string(cells);
        }

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The two teams share no hero id, so a team handed to the wrong side fails the comparisons.
    /// </summary>
    static readonly int[] AshHeroes = [1, 2, 3, 4, 6];
    static readonly int[] BirchHeroes = [7, 8, 10, 11, 12];

    readonly InMemoryRoomService service = new();
    readonly Client ash;
    readonly Client birch;
    readonly List<(int Member, byte Code, object[]? Data)> heard = [];

    public TwoClientsTests()
    {
        ash = new Client(service, "Ash", 1, AshHeroes);
        birch = new Client(service, "Birch", 2, BirchHeroes);
    }

    public void Dispose()
    {
        ash.Dispose();
        birch.Dispose();
    }

    // The two worlds take turns, a frame each, as two clients on one machine would.
    void Run(double seconds)
    {
        // Rounded to whole frames: 0.1 seconds is 6 steps for each world, 8 seconds is 480.
        for (var i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            ash.World.Step(1f / 60);
            birch.World.Step(1f / 60);
        }
    }

    void Enter(Client client, Action act)
    {
        using var scope = client.World.Enter();
        act();
    }

    [Fact]
    public void A_quick_play_opening_then_a_swap_on_one_board_is_performed_on_both()
    {
        // Each world has its own controller, board and profile.
        Assert.NotSame(ash.Pvp, birch.Pvp);
        Assert.NotSame(ash.Grid, birch.Grid);
        Assert.NotSame(ash.Profile, birch.Profile);

        // Ash opens a quick-play room and Birch finds it.
        Run(0.1);
        var room = RoomTables.QuickPlayRoom(7);
        ash.Room.Create(room);
        Run(0.1);
        birch.Room.JoinRandom(RoomTables.QuickPlaySearch());
        Run(0.1);
        // Single also proves that both clients ended in one room. Events count as heard only from
        // the subscription on.
        var match = service.Rooms.Single();
        match.Raised += (member, code, data) => heard.Add((member, code, data));
        // Seats follow the order of joining, and the member numbers in the sends below rest on it.
        Assert.Equal((0, 1), (ash.Room.Room!.You, birch.Room.Room!.You));

        // On joining, each fills its own team and tells the server (14); the server answers each with the other's (55).
        Enter(ash, ash.Pvp.InitPlayerTeam);
        Enter(birch, birch.Pvp.InitPlayerTeam);
        // No frame has run since the two calls, so this relies on a raise reaching the room within
        // the call itself; Ash's call coming first gives the order 0, 1.
        var teams = heard.Where(h => h.Code == EventCode.OwnTeam).ToArray();
        Assert.Equal([0, 1], teams.Select(t => t.Member));
        foreach (var (member, _, data) in teams)
        {
            var team = OwnTeam.Decode(data);
            Assert.False(team.IsRefused, team.Refusal);
            // 1 - member is the other seat: the team heard from 0 goes to 1, and the reverse.
            match.Send(1 - member, EventCode.EnemyTeam, new TeamFormation(MatchRules.FormationVfin, team.Value.Team.HeroIds).ToPayload());
        }
        Assert.Equal(["Ash", "Birch"], teams.Select(t => OwnTeam.Decode(t.Data).Value.PlayerName));

        // The coin toss (Ash first) and one board for both.
        match.Send(0, EventCode.CoinToss, new TurnOwner(TurnOwner.Local).ToPayload());
        match.Send(1, EventCode.CoinToss, new TurnOwner(TurnOwner.Opponent).ToPayload());
        // Alternates within each run of six and from run to run: indexes 0 to 5 give 1, 0, 1, 0,
        // 1, 0, and index 6 has the odd sum 1 + 6, so 0.
        var colours = Enumerable.Range(0, 42).Select(i => (i / 6 + i) % 2 == 0 ? 1 : 0).ToArray();
        match.SendToAll(EventCode.BoardFeed, new BoardFeed(colours, [.. Enumerable.Range(0, 48).Select(i => i % 5)]).ToPayload());
        Run(8);

        Assert.Equal(AshHeroes, ash.Pvp.playerTeamCommanders.Select(c => c.commanderID));
        Assert.Equal(BirchHeroes, ash.Pvp.enemyTeamCommanders.Select(c => c.commanderID));
        Assert.Equal(BirchHeroes, birch.Pvp.playerTeamCommanders.Select(c => c.commanderID));
        Assert.Equal(AshHeroes, birch.Pvp.enemyTeamCommanders.Select(c => c.commanderID));
        Assert.True(ash.Pvp.whosePlayerTurn);
        Assert.False(birch.Pvp.whosePlayerTurn);
        Assert.Equal(ash.Board(), birch.Board());

        // Ash drags (2, 3) onto (3, 3); the server accepts it for both (51).
        var (left, right) = (ash.Grid.tiles[2, 3].GetColored!.Color, ash.Grid.tiles[3, 3].GetColored!.Color);
        Enter(ash, () =>
        {
            ash.Grid.PressedTile(ash.Grid.tiles[2, 3]);
            ash.Grid.EnteredTile(ash.Grid.tiles[3, 3]);
            ash.Grid.ReleasedTile();
        });
        var request = Assert.Single(heard, h => h.Code == EventCode.SwapRequest);
        Assert.Equal(0, request.Member);
        // The acceptance is the request's own payload sent back unchanged, to the side that asked
        // as well.
        match.SendToAll(EventCode.PerformSwap, request.Data);
        Run(1);

        foreach (var client in new[] { ash, birch })
        {
            Assert.Equal(right, client.Grid.tiles[2, 3].GetColored!.Color);
            Assert.Equal(left, client.Grid.tiles[3, 3].GetColored!.Color);
        }
        Assert.Equal(ash.Board(), birch.Board());
        // Both worlds perform the swap, but only seat 0, which asked for it, reports it done.
        Assert.Equal([0], heard.Where(h => h.Code == EventCode.SwapDone).Select(h => h.Member));
        Assert.DoesNotContain(ash.Game.Log.Concat(birch.Game.Log), l => l.Level == LogLevel.Error);
    }
}
