using System.Diagnostics;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Engine;
using Tarnhollow.Server.Tests.Support;

namespace Tarnhollow.Server.Tests.Game;

/// <summary>Private rooms from the menu through the real server: hosted, refused by name, missed by password, joined.</summary>
public class PrivateRoomTests
{
    // None until the menu's scene has loaded, at a step after it was opened.
    static MainMenuController? Menu(GameClient client) =>
        client.World.Scene.Find("MainMenuCanvas")?.GetComponent<MainMenuController>();

    static string Error(GameClient client) => Menu(client)?.errorText?.Value ?? "";

    [Fact]
    public async Task A_hosted_room_refuses_its_name_to_a_second_host_a_wrong_password_and_takes_the_right_one()
    {
        var serverLog = new LogRecorder();
        await using var server = await TestServer.StartAsync(serverLog);
        using var ann = new GameClient(server.Realtime, "Ann", seed: 3);
        using var cid = new GameClient(server.Realtime, "Cid", seed: 5);
        using var bob = new GameClient(server.Realtime, "Bob", seed: 4);
        OnlineStatus.Of(ann.World).launch = new MenuLaunch(MainMenuAction.DEATHMATCH, "Den", "oak");
        OnlineStatus.Of(cid.World).launch = new MenuLaunch(MainMenuAction.DEATHMATCH, "Den", "elm");
        OnlineStatus.Of(bob.World).launch = new MenuLaunch(MainMenuAction.DEATHMATCH, "Den", "elm", Join: true);
        var clock = Stopwatch.StartNew();

        ann.OpenMenu();
        await OnlineMatchTests.Until(() => ann.Service.InRoom, clock, serverLog, ann);

        // Another host of the same name is refused by the menu; a join with another password finds no room.
        cid.OpenMenu();
        bob.OpenMenu();
        await OnlineMatchTests.Until(() => Error(cid) != "" && Error(bob) != "", clock, serverLog, ann, cid, bob);
        Assert.Equal(MainMenuController.RoomNameExists, Error(cid));
        Assert.Equal(MainMenuController.FailedToFindRoom, Error(bob));
        Assert.False(cid.Service.InRoom || bob.Service.InRoom);

        // With the right password Bob meets Ann on the draft.
        using (bob.World.Enter())
        {
            var menu = Menu(bob)!;
            menu.SetupPrivateMatchScreen(true);
            menu.roomNameField!.Value = "Den";
            menu.roomPasswordField!.Value = "oak";
            menu.JoinPrivateGameButton();
        }
        await OnlineMatchTests.Until(() => OnlineMatchTests.Opponent(ann) != "" && OnlineMatchTests.Opponent(bob) != "", clock, serverLog, ann, bob);
        Assert.Equal(("Bob", "Ann"), (OnlineMatchTests.Opponent(ann), OnlineMatchTests.Opponent(bob)));
        Assert.Equal(ann.Service.Room?.Room, bob.Service.Room?.Room);
        Assert.Equal(BattleScreenScene.Name, bob.World.Scene.ActiveSceneName);
        Assert.Empty(ann.Errors().Concat(bob.Errors()).Concat(cid.Errors()));
    }
}
