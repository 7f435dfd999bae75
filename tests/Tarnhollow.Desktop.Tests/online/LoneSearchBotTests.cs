/*
 * Hosts a server inside the test process, lets a single autoplayer search for an opponent, and
 * checks that a bot takes the free seat. The server has to be ready before the world is pointed at
 * its address and the menu scene is loaded. From then on the test itself steps the world, frame by
 * frame, until PVPManager holds an opponent's name, and compares that name with the one on the
 * splash.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tarnhollow.Client.Autoplay;
using Tarnhollow.Client.Content;
using Tarnhollow.Client.Match;
using Tarnhollow.Client.Menu;
using Tarnhollow.Client.Platform;
using Tarnhollow.Client.Scenes;
using Tarnhollow.Desktop.Online;
using Tarnhollow.Engine;

namespace Tarnhollow.Desktop.Tests.Online;

[Collection(InProcessServers.Name)]
public class LoneSearchBotTests
{
    [Theory]
    [InlineData(MainMenuAction.QUICKPLAY)]
    [InlineData(MainMenuAction.STANDARD)]
    [InlineData(MainMenuAction.DEATHMATCH)]
    public async Task A_search_nobody_answers_is_joined_by_a_bot_and_the_splash_says_so(MainMenuAction mode)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            // Port 0 lets the system choose a free port. The listener is closed at the end of this
            // block so that the server can bind the same number.
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var preferences = Path.Combine(Path.GetTempPath(), $"tarnhollow-lone-{Guid.NewGuid():N}.json");
        using var world = new World(random: new SeededRandom(5), preferencesPath: preferences);
        // A short wait instead of the game's 15 s; the rule is the same.
        await using var server = new EmbeddedServer(world, port, botWaitSeconds: 2);
        server.StartInBackground();
        await server.Ready.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.True(server.Hosting);

        // The awaits may have moved this test to another thread: the world is entered explicitly.
        using (world.Enter())
        {
            ClientBoot.Register(world);
            world.Realtime.Use(new WebSocketRoomService(world, RoomServiceAddress.Of(server.Http)!));
            PlayerTemplates.AddPlayerData(world).thisPlayer.playername = "Lone";
            AutoPlayer.Begin(world, 1).mode = mode;
            world.Scene.Load(MainMenuScene.Name);
        }

        // The world at the wall clock's pace, as the bot runs, until the opponent is known.
        var clock = Stopwatch.StartNew();
        long frames = 0;
        // The pattern fails for a missing manager, a null name and an empty name alike, so each of
        // them keeps the loop going.
        while (Singleton<PVPManager>.Of(world) is not { opponentName.Length: > 0 })
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(90), "no opponent came");
            world.Step(1f / 60);
            frames++;
            // Seconds of game time beyond the wall clock: 120 frames after 1.5 s give 2.0 - 1.5 =
            // 0.5 s to wait. A negative value means the world lags, and it then steps without a
            // pause until it has caught up.
            var ahead = frames / 60.0 - clock.Elapsed.TotalSeconds;
            if (ahead > 0) await Task.Delay(TimeSpan.FromSeconds(ahead));
        }

        Assert.Equal(LoneSearchBots.BotName, Singleton<PVPManager>.Of(world)!.opponentName);
        // Exactly one bot for one search: a second one would also leave a matching name on the
        // splash.
        Assert.Equal(1, server.Bots!.Sent);
        Assert.Equal(MatchmakingSplash.OpponentPrefix + LoneSearchBots.BotName, Singleton<MatchmakingSplash>.Of(world)!.opponentName.Value);
        // Ends the world before its preferences file is deleted. The using declaration calls
        // Dispose again when the method ends, after the server's disposal, so a second call has to
        // be harmless.
        world.Dispose();
        File.Delete(preferences);
    }
}
