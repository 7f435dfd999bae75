using Microsoft.Extensions.DependencyInjection;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Client.Tests.Platform;
using Tarnhollow.Protocol.Rooms;
using Tarnhollow.Server.Backend.Accounts;

namespace Tarnhollow.Client.Tests.Services.Live;

/// <summary>The room service's hello carries the session of the player's sign-in, as the backend issued it.</summary>
[Collection(BackendRoundTrips.Name)]
public class SessionHelloTests
{
    [Fact]
    public async Task The_menu_signs_its_hello_with_the_session_of_the_sign_in_and_after_a_lost_connection_with_the_session_current_then()
    {
        await using var backends = await LoopbackServer.Backends();
        var sessions = backends.Services.GetRequiredService<IPlayerSessions>();
        using var rooms = new EchoRoomServer(sockets: 2);
        using var game = new SignedInGame(backends.Root, rooms.Address, "ann", seed: 1);
        game.Register();

        game.SignIn();
        game.Online.Until(() => game.Service.IsConnected, "the menu's connection");
        var first = Assert.Single(rooms.Hellos);
        Assert.Equal(GameVersion.MenuOpening, first.Version);
        Assert.NotNull(first.Token);
        Assert.Equal(game.AccountId, await sessions.VerifyAsync(first.Token));

        // A later login renews the session; then the server drops the socket. The menu reconnects, signed with the
        // renewed session.
        using (game.World.Enter()) Assert.Equal("0", game.Online.Answer(done => game.Online.Backend.DoLogin("ann", SignedInGame.Password, done)));
        var renewed = game.Online.Queue.SessionToken;
        Assert.NotEqual(first.Token, renewed);
        rooms.Drop();
        game.Online.Until(() => rooms.Hellos.Count == 2 && game.Service.IsConnected, "the reconnection");
        var second = rooms.Hellos.Last();
        Assert.Equal((GameVersion.Reconnect, renewed), (second.Version, second.Token));
        Assert.Equal(game.AccountId, await sessions.VerifyAsync(second.Token!));

        // Signing out forgets the session and closes the connection made with it.
        using (game.World.Enter()) game.World.Scene.Find("MainMenuCanvas")!.GetComponent<MainMenuController>()!.LogoutUser();
        game.Online.Until(() => game.World.Scene.ActiveSceneName == LoginScene.Name && rooms.Serving.IsCompleted, "the login screen");
        Assert.Null(game.Online.Queue.SessionToken);
        Assert.False(game.Service.IsConnected || game.Service.IsConnecting);
    }
}
