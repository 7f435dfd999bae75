using Tarnhollow.Client.Board;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Player;
using Tarnhollow.Client.Services;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Protocol;
using Tarnhollow.Protocol.Events;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Testing;

namespace Tarnhollow.Client.Tests.Match;

/// <summary>
/// The battle screen of a quick-play match against an in-memory room service, the test playing the server: the
/// roster is set and the search has made a room and sent the own team (14). What the client raises is recorded.
/// </summary>
sealed class QuickPlayBattle : IDisposable
{
    public static readonly int[] Team = [1, 2, 3, 4, 6];
    public static readonly int[] EnemyTeam = [7, 8, 10, 11, 12];

    public QuickPlayBattle()
    {
        Service = new InMemoryRoomService();
        Client = Service.Client(World);
        Client.Connect(GameVersion.MenuOpening, "Ann");
        Profile = PlayerTemplates.AddPlayerData(World);
        Profile.thisPlayer.playername = "Ann";
        (Profile.isOnlineMatch, Profile.isPracticeMode, Profile.isDraftMode) = (true, false, false);
        World.Scene.Load(BattleScreenScene.Name);
        Game.RunFor(2.5);

        for (var slot = 0; slot < Team.Length; slot++) Profile.equippedCommander[slot] = Profile.ReturnCommanderDefinition(Team[slot]);
        Pvp.QpSetFormation((int)Formation.Afin);
        Service.RoomCreated += room => room.Raised += (_, code, data) => Sent.Add((code, data));
        Pvp.CreateRoomQuickMatch();
        Game.Frames(3);
        Room = Assert.Single(Service.Rooms);
    }

    public TestWorld Game { get; } = new();
    public World World => Game.World;
    public InMemoryRoomService Service { get; }
    public InMemoryRoomClient Client { get; }
    public InMemoryRoom Room { get; }
    public PlayerStaticData Profile { get; }
    public PVPManager Pvp => Singleton<PVPManager>.Of(World)!;
    public C_Grid Grid => Singleton<C_Grid>.Of(World)!;
    public BackendInterface Backend => Singleton<BackendInterface>.Of(World)!;
    public List<(byte Code, object[]? Data)> Sent { get; } = [];

    public static object[] Board() => new BoardFeed([.. Enumerable.Range(0, 42).Select(i => (i / 6 + i) % 2)], [.. Enumerable.Range(0, 48).Select(i => i % 5)]).ToPayload();

    /// <summary>The server's opening (54, 55, 61 with the local player first, 50), then on into the first turn.</summary>
    public void Open()
    {
        Room.Send(0, EventCode.OpponentName, new object[] { "Bob" });
        Room.Send(0, EventCode.EnemyTeam, new TeamFormation(MatchRules.FormationVfin, EnemyTeam).ToPayload());
        Room.Send(0, EventCode.CoinToss, new TurnOwner(TurnOwner.Local).ToPayload());
        Room.Send(0, EventCode.BoardFeed, Board());
        Game.RunFor(9);
        Assert.True(Pvp is { matchStarted: true, whosePlayerTurn: true, turnCount: 1, timerRunning.IsRunning: true });
    }

    public void Dispose() => Game.Dispose();
}
